using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tornvik.Icon;

// Writes the program's mark as hicolor/NxN/apps/tornvik.png under the folder given, at the sizes
// desktop menus ask for. No window: raylib's image functions draw on the CPU.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tornvik.Icon OUTPUT-FOLDER");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
foreach (var size in Mark.Sizes)
{
    var folder = Path.Combine(args[0], "hicolor", string.Create(CultureInfo.InvariantCulture, $"{size}x{size}"), "apps");
    Directory.CreateDirectory(folder);
    var path = Path.Combine(folder, "tornvik.png");
    if (!Mark.Write(size, path))
    {
        Console.Error.WriteLine($"Tornvik.Icon: {path} could not be written");
        return 1;
    }
}

return 0;

namespace Tornvik.Icon
{
    /// <summary>
    /// The mark: two shafts meeting at a coupling, the movable one a little out of line, a sensor on
    /// each and the laser beam between them, on the title bar's slate. Drawn at eight times the
    /// size and scaled down, which smooths the edges.
    /// </summary>
    internal static class Mark
    {
        public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

        private const int Supersample = 8;

        public static bool Write(int size, string path)
        {
            var big = size * Supersample;
            var image = Raylib.GenImageColor(big, big, new Color(0, 0, 0, 0));
            try
            {
                Draw(ref image, big);
                Raylib.ImageResize(ref image, size, size);
                return Raylib.ExportImage(image, path);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        private static void Draw(ref Image image, float s)
        {
            var slate = ToColor(Tornvik.SceneContent.UiColors.Slate);
            var steel = ToColor(Tornvik.SceneContent.Palette3D.Steel);
            var dark = ToColor(Tornvik.SceneContent.Palette3D.DarkSteel);
            var sensor = ToColor(Tornvik.SceneContent.Palette3D.SensorYellow);
            var laser = ToColor(Tornvik.SceneContent.Palette3D.Laser);

            RoundedSquare(ref image, s, 0.2f * s, slate);

            // The shafts: the stationary one on the left, the movable one lower by a little.
            Rect(ref image, s, 0.08f, 0.58f, 0.40f, 0.14f, steel);
            Rect(ref image, s, 0.52f, 0.63f, 0.40f, 0.14f, steel);

            // The coupling's two halves.
            Rect(ref image, s, 0.40f, 0.52f, 0.10f, 0.26f, dark);
            Rect(ref image, s, 0.50f, 0.57f, 0.10f, 0.26f, dark);

            // The sensors, clamped on the shafts, with the beam between them.
            Rect(ref image, s, 0.14f, 0.24f, 0.16f, 0.34f, sensor);
            Rect(ref image, s, 0.70f, 0.29f, 0.16f, 0.34f, sensor);
            Rect(ref image, s, 0.30f, 0.335f, 0.40f, 0.07f, laser);
        }

        private static void Rect(ref Image image, float s, float x, float y, float w, float h, Color c) =>
            Raylib.ImageDrawRectangleRec(ref image, new Rectangle(x * s, y * s, w * s, h * s), c);

        private static void RoundedSquare(ref Image image, float s, float r, Color c)
        {
            var ri = (int)r;
            Raylib.ImageDrawRectangleRec(ref image, new Rectangle(r, 0, s - (2 * r), s), c);
            Raylib.ImageDrawRectangleRec(ref image, new Rectangle(0, r, s, s - (2 * r)), c);
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(r, r), new(s - r - 1, r), new(r, s - r - 1), new(s - r - 1, s - r - 1)])
            {
                Raylib.ImageDrawCircle(ref image, (int)corner.X, (int)corner.Y, ri, c);
            }
        }

        private static Color ToColor(Tornvik.Platform.Mathematics.Rgba c) =>
            new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
    }
}
