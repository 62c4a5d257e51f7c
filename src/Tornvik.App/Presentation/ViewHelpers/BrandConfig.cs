using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;


namespace Tornvik.Presentation.ViewHelpers;

/// <summary>
/// The branded edition: with <see cref="Brand.HALLMERE"/> the logos of <see cref="hallmereLogos"/>
/// are shown at the first frame. The scene without them is the <see cref="Brand.TORNVIK"/> edition.
/// </summary>
public sealed class BrandConfig : Component
{
    /// <summary>The edition, set by the scene.</summary>
    public Brand mBrand = Brand.TORNVIK;

    /// <summary>The extra logos of the Hallmere edition; may be absent.</summary>
    public SceneObject[]? hallmereLogos;

    /// <summary>Shows every Hallmere logo.</summary>
    public void startHallmere()
    {
        if (hallmereLogos is null)
        {
            return;
        }

        foreach (var logo in hallmereLogos)
        {
            UiTools.SetActive(logo, true);
        }
    }

    /// <summary>Runs at the first frame: starts the Hallmere edition when it is the one chosen.</summary>
    protected override void Start()
    {
        if (mBrand == Brand.HALLMERE)
        {
            startHallmere();
        }
    }
}
