using Tornvik.Platform.Mathematics;

namespace Tornvik.Platform.Widgets;

/// <summary>A flat filled rectangle with optional round corners and border: backgrounds, bars, masks.</summary>
public sealed class PanelWidget : Widget
{
    /// <summary>Radius of the corners in virtual units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of the border in virtual units; 0 for none.</summary>
    public float BorderWidth { get; set; }

    /// <summary>The border's colour (multiplied by the same alphas and tints as the fill).</summary>
    public Rgba BorderColor { get; set; } = Rgba.Black;
}
