using Raylib_cs;
using Tornvik.Desktop.Views;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>The camera-view tour in the real window: its pictures, as a person would look at them.</summary>
public sealed class ViewsWindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    private const int Width = 1280;
    private const int Height = 720;

    // The title bar covers the top; the keypad card will take the right part of distance screens.
    private const int HeaderBottom = 84;
    private const int CardLeft = (int)(Width * 0.65);

    private static bool IsDimensionBlue(Color c) => c.B > 150 && c.R < 70 && c.G > 70 && c.G < 150;

    private static (int Count, int MinX, int MaxX, int MinY, int MaxY) Blue(Image image)
    {
        int n = 0, minX = Width, maxX = -1, minY = Height, maxY = -1;
        for (var y = HeaderBottom; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (IsDimensionBlue(Raylib.GetImageColor(image, x, y)))
                {
                    n++;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return (n, minX, maxX, minY, maxY);
    }

    // The mean difference of the three channels over the picture below the title bar, 0 … 255.
    private static double MeanDifference(Image a, Image b)
    {
        long sum = 0;
        for (var y = HeaderBottom; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }

        return sum / (3.0 * (Width / 2) * ((Height - HeaderBottom) / 2));
    }

    [Fact]
    public void Each_settled_view_shows_its_distance_marked_left_of_the_keypad_and_the_switches_do_not_jump()
    {
        var folder = Path.Combine(ProgramProcess.Folder, "views");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        using var program = ProgramProcess.Start(["--views", folder, "--width", Width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", Height.ToString(System.Globalization.CultureInfo.InvariantCulture)], display: display);
        var exit = program.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, $"exit {exit}; stderr:\n{program.Stderr}");

        var images = new Dictionary<string, Image>();
        Image Load(string name)
        {
            if (!images.TryGetValue(name, out var image))
            {
                var path = Path.Combine(folder, name);
                Assert.True(File.Exists(path), $"{name} was not saved");
                image = Raylib.LoadImage(path);
                Assert.Equal((Width, Height), (image.Width, image.Height));
                images[name] = image;
            }

            return image;
        }

        try
        {
            foreach (var id in ViewTour.Screens)
            {
                var blue = Blue(Load(ViewTour.PictureName(id)));
                if (id is DisplayScreenId.Start or DisplayScreenId.MachineName)
                {
                    Assert.True(blue.Count < 50, $"{id} shows a dimension line ({blue.Count} blue pixels)");
                    continue;
                }

                // Marked: a line with two arrowheads; left of the keypad, clear of the title bar and the edges.
                Assert.True(blue.Count > 600, $"{id}: only {blue.Count} blue pixels");
                Assert.True(blue.MinX > 20 && blue.MaxX < CardLeft, $"{id}: the line spans x {blue.MinX} to {blue.MaxX}");
                Assert.True(blue.MinY > HeaderBottom + 10 && blue.MaxY < Height - 40, $"{id}: the line spans y {blue.MinY} to {blue.MaxY}");
                var middle = (blue.MinX + blue.MaxX) / 2;
                Assert.InRange(middle, Width / 6, Width / 2);
            }

            // The start view and the view after the blend back are the same picture.
            Assert.True(MeanDifference(Load(ViewTour.PictureName(DisplayScreenId.Start)), Load(ViewTour.PictureName(DisplayScreenId.MachineName))) < 0.5);

            // Around each switch consecutive frames differ little; the views before and after a lot.
            var whole = MeanDifference(Load(ViewTour.PictureName(DisplayScreenId.Start)), Load(ViewTour.PictureName(DisplayScreenId.S2M)));
            // On S2M the first picture is the frame before the blend; on MachineName the frame
            // before is the settled F2F view, saved just before the change.
            foreach (var (id, before) in new[] { (DisplayScreenId.S2M, (string?)null), (DisplayScreenId.MachineName, ViewTour.PictureName(DisplayScreenId.F2F)) })
            {
                var frames = Enumerable.Range(0, ViewTour.BlendFrames).Select(f => ViewTour.BlendPictureName(id, f)).Prepend(before).OfType<string>().ToArray();
                for (var i = 1; i < frames.Length; i++)
                {
                    var step = MeanDifference(Load(frames[i - 1]), Load(frames[i]));
                    Assert.True(step < whole / 8, $"{frames[i - 1]} to {frames[i]} differs by {step:0.00} (whole change {whole:0.00})");
                }
            }

            Assert.True(whole > 10, $"the start and S2M views are nearly the same ({whole:0.00})");

            // From the S2M eye the projection screen is the whole picture: its outline, drawn just
            // inside its edges, runs along all four borders of the picture and nowhere else.
            var outline = Load(ViewTour.OutlinePictureName);
            int left = 0, right = 0, top = 0, bottom = 0, inside = 0;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(outline, x, y);
                    if (c.R < 200 || c.B < 200 || c.G > 80)
                    {
                        continue;
                    }

                    left += x < 10 ? 1 : 0;
                    right += x >= Width - 10 ? 1 : 0;
                    top += y < 10 ? 1 : 0;
                    bottom += y >= Height - 10 ? 1 : 0;
                    inside += x is >= 12 and < Width - 12 && y is >= 12 and < Height - 12 ? 1 : 0;
                }
            }

            Assert.True(left > Height / 2 && right > Height / 2 && top > Width / 2 && bottom > Width / 2, $"outline along the borders: left {left}, right {right}, top {top}, bottom {bottom}");
            Assert.Equal(0, inside);
        }
        finally
        {
            foreach (var image in images.Values)
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
