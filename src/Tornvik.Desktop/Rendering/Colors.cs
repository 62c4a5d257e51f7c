/*
 * Turns float colours into raylib's bytes channel by channel; scaling by light changes red, green
 * and blue but leaves alpha alone.
 */
using Raylib_cs;
using Tornvik.Platform.Mathematics;

namespace Tornvik.Desktop.Rendering;

/// <summary>Colour conversion to raylib's bytes.</summary>
internal static class Colors
{
    public static Color ToColor(Rgba c) => new(Rgba.ToByte(c.R), Rgba.ToByte(c.G), Rgba.ToByte(c.B), Rgba.ToByte(c.A));

    public static Color Scale(Rgba c, float light) =>
        new(Rgba.ToByte(c.R * light), Rgba.ToByte(c.G * light), Rgba.ToByte(c.B * light), Rgba.ToByte(c.A));
}
