using System.Numerics;

namespace Tornvik.Platform.Widgets;

/// <summary>Where a widget lies on the screen, in virtual units.</summary>
/// <param name="Rect">The screen rectangle that bounds the widget (top-left origin, y down).</param>
/// <param name="Center">The middle of the widget's own rectangle on the screen.</param>
/// <param name="Size">The widget's width and height after the scales above it.</param>
/// <param name="Scale">How much the hierarchy scales the widget vertically (1 under a plain root); text sizes follow it.</param>
/// <param name="Rotation">The widget's turn on the screen in degrees, clockwise.</param>
public readonly record struct WidgetGeometry(UiRect Rect, Vector2 Center, Vector2 Size, float Scale, float Rotation);
