using System.Numerics;

namespace Tornvik.Platform.Widgets;

/// <summary>One of the nine points of a rectangle: a widget's pivot, or the side an anchor holds on to.</summary>
public enum RectPoint
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>Fractions of the nine points.</summary>
public static class RectPoints
{
    /// <summary>
    /// The point as fractions of the rectangle's width and height, measured from its bottom-left
    /// corner upwards (the scene's y-up convention): <see cref="RectPoint.TopLeft"/> is (0, 1).
    /// </summary>
    public static Vector2 Fraction(RectPoint point) => point switch
    {
        RectPoint.TopLeft => new(0f, 1f),
        RectPoint.Top => new(0.5f, 1f),
        RectPoint.TopRight => new(1f, 1f),
        RectPoint.Left => new(0f, 0.5f),
        RectPoint.Right => new(1f, 0.5f),
        RectPoint.BottomLeft => new(0f, 0f),
        RectPoint.Bottom => new(0.5f, 0f),
        RectPoint.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };
}
