using System.Numerics;

namespace Tornvik.Platform.Widgets;

/// <summary>
/// A rectangle on the screen in virtual units: origin at the top-left corner, x to the right,
/// y downwards, as the pointer and the renderer see the screen.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Top => Y;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>True when <paramref name="point"/> lies inside; the left and top edges count, the right and bottom do not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    /// <summary>The same rectangle rounded to <paramref name="decimals"/> places, for comparisons in tests and logs.</summary>
    public UiRect Round(int decimals = 3) =>
        new(MathF.Round(X, decimals), MathF.Round(Y, decimals), MathF.Round(Width, decimals), MathF.Round(Height, decimals));
}
