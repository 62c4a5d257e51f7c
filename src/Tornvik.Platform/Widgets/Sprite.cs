namespace Tornvik.Platform.Widgets;

/// <summary>
/// A picture widget: the sprite named <see cref="SpriteName"/> in its root's
/// <see cref="UiRoot.Sprites"/>, drawn into the widget's rectangle in the widget's colour. A name
/// the registry does not know is drawn as a visible placeholder.
/// </summary>
public sealed class Sprite : Widget
{
    /// <summary>The sprite's name in the registry; null or empty draws nothing.</summary>
    public string? SpriteName { get; set; }

    /// <summary>The registry's entry for <see cref="SpriteName"/>, or null when there is none.</summary>
    public SpriteDefinition? Definition =>
        string.IsNullOrEmpty(SpriteName) ? null : Root?.Sprites.Find(SpriteName);
}
