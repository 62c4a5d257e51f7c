using System.Numerics;
using Raylib_cs;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// Whether a drawing lies wholly outside the window. Raylib builds the vertices of what lies
/// outside as of what lies inside, and the closed settings drawer waits, built and active, beside
/// the screen on every screen; what cannot be seen is not drawn.
/// </summary>
internal static class OffScreen
{
    /// <summary>
    /// True when <paramref name="r"/> grown by <paramref name="margin"/> on every side (pixels)
    /// shares no pixel with a window of <paramref name="window"/> pixels.
    /// </summary>
    public static bool Outside(Rectangle r, float margin, Vector2 window) =>
        r.X + r.Width + margin <= 0f || r.Y + r.Height + margin <= 0f || r.X - margin >= window.X || r.Y - margin >= window.Y;

    /// <summary>As <see cref="Outside(Rectangle, float, Vector2)"/> for a shape turned about <paramref name="center"/>: its circle of half its diagonal.</summary>
    public static bool Outside(Vector2 center, Vector2 size, float margin, Vector2 window)
    {
        var radius = (size.Length() / 2f) + margin;
        return Outside(new Rectangle(center.X - radius, center.Y - radius, 2f * radius, 2f * radius), 0f, window);
    }
}
