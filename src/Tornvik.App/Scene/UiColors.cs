using Tornvik.Platform.Mathematics;

namespace Tornvik.SceneContent;

/// <summary>The colours of the program's 2D layer.</summary>
public static class UiColors
{
    public static readonly Rgba Ink = new(0.10f, 0.12f, 0.15f);
    public static readonly Rgba Muted = new(0.42f, 0.46f, 0.52f);
    public static readonly Rgba Slate = new(0.12f, 0.15f, 0.19f);
    public static readonly Rgba Blue = new(0.10f, 0.42f, 0.80f);
    public static readonly Rgba Green = new(0.15f, 0.66f, 0.27f);
    public static readonly Rgba Amber = new(0.96f, 0.66f, 0.05f);
    public static readonly Rgba Red = new(0.86f, 0.16f, 0.14f);
    public static readonly Rgba Paper = new(0.975f, 0.98f, 0.985f);

    /// <summary>Light text on <see cref="Slate"/>.</summary>
    public static readonly Rgba OnSlate = new(0.70f, 0.75f, 0.82f);

    /// <summary>Thin rules on <see cref="Paper"/>, and the fill of a secondary button.</summary>
    public static readonly Rgba Rule = new(0.85f, 0.87f, 0.9f);

    /// <summary>The dark mask behind pop-ups (its fade is the widget's alpha).</summary>
    public static readonly Rgba Mask = new(0.05f, 0.06f, 0.08f, 0.6f);
}
