using Tornvik.Platform.Mathematics;
using Tornvik.SceneContent;

namespace Tornvik.Desktop.Scenery;

/// <summary>The colours of the program's 2D layer (the scene content's, under the names the monitor and the demo use).</summary>
public static class Palette
{
    public static readonly Rgba Ink = UiColors.Ink;
    public static readonly Rgba Muted = UiColors.Muted;
    public static readonly Rgba Slate = UiColors.Slate;
    public static readonly Rgba Blue = UiColors.Blue;
    public static readonly Rgba Green = UiColors.Green;
    public static readonly Rgba Amber = UiColors.Amber;
    public static readonly Rgba Red = UiColors.Red;
    public static readonly Rgba Paper = UiColors.Paper;

    /// <summary>Light text on <see cref="Slate"/>.</summary>
    public static readonly Rgba OnSlate = UiColors.OnSlate;

    /// <summary>Thin rules on <see cref="Paper"/>.</summary>
    public static readonly Rgba Rule = UiColors.Rule;
}
