using System.Text.RegularExpressions;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Ui;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// A whole measurement in a real window with real input: the unit, the four distances typed on the
/// keypad, the machine's name, the three readings with the shafts turned by the rig's keys, the
/// result with its autosaved picture, the shims and the live alignment. Points are window pixels
/// of the 1280 × 720 layout (the virtual units of the widgets).
/// </summary>
public sealed partial class MeasurementWindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    // The keypad's keys: its centre is 216 from the right edge and 8 above the middle, keys 96 apart.
    private static readonly Dictionary<char, (int X, int Y)> Keys = new()
    {
        ['7'] = (920, 224),
        ['8'] = (1016, 224),
        ['9'] = (1112, 224),
        ['4'] = (920, 320),
        ['5'] = (1016, 320),
        ['6'] = (1112, 320),
        ['1'] = (920, 416),
        ['2'] = (1016, 416),
        ['3'] = (1112, 416),
        ['0'] = (920, 512),
    };

    private static readonly (int X, int Y) Ok = (1164, 512);
    private static readonly (int X, int Y) MenuPrimary = (240, 584);
    private static readonly (int X, int Y) Sample = (1106, 664);
    private static readonly (int X, int Y) Shims = (1136, 664);
    private static readonly (int X, int Y) MoveMotor = (1116, 664);

    [Fact]
    public void A_whole_measurement_by_mouse_and_keys_ends_with_the_result_picture_in_the_album()
    {
        var folder = Path.Combine(ProgramProcess.Folder, "measurement-" + Guid.NewGuid().ToString("N"));
        var pictures = Path.Combine(folder, "pictures");
        using var program = ProgramProcess.Start(
            ["--config-dir", Path.Combine(folder, "config"), "--data-dir", Path.Combine(folder, "data")],
            new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures }, display: display);
        Assert.True(program.WaitForFirstFrame(Limit), $"no first frame; stderr:\n{program.Stderr}");
        var window = program.WindowId(Limit);
        Thread.Sleep(1500);
        Press(window, (494, 390)); // "Millimetres"
        Assert.True(program.WaitForLog(ProgramScene.KitConnectedLine + "K7Q2", Limit), program.Stderr);
        Thread.Sleep(3000);
        var shots = new List<(string Name, string Path)> { ("start", Shot(program, window, 1)) };

        Press(window, MenuPrimary); // "New measurement"
        var n = 1;
        foreach (var (name, digits) in new[] { ("s2m", "400"), ("c2m", "100"), ("m2f", "150"), ("f2f", "300") })
        {
            Thread.Sleep(name == "s2m" ? 4000 : 3000);
            // The last two distances from the keyboard: its digit row and Enter, then its numeric keypad.
            foreach (var c in digits)
            {
                switch (name)
                {
                    case "m2f": Xdo.Key(window, c.ToString()); break;
                    case "f2f": Xdo.Key(window, "KP_" + c); break;
                    default: Press(window, Keys[c]); break;
                }

                Thread.Sleep(150);
            }

            if (name is "s2m" or "c2m")
            {
                shots.Add((name, Shot(program, window, ++n)));
            }

            switch (name)
            {
                case "m2f": Xdo.Key(window, "Return"); break;
                case "f2f": Xdo.Key(window, "KP_Enter"); break;
                default: Press(window, Ok); break;
            }
        }

        // The entry shows the default name as a hint: the first key typed replaces it.
        Thread.Sleep(2500);
        // The entry takes every key, F10 included, so there is no picture of this screen.
        Xdo.Type(window, "Pump 7/..");
        Thread.Sleep(500);
        Xdo.Key(window, "Return");
        Assert.True(program.WaitForLog(Main.LasersAdjustedLine + "yes", Limit), program.Stderr);
        Thread.Sleep(3000);
        shots.Add(("review", Shot(program, window, ++n)));

        // The shafts away from 9 o'clock first, so that each picture shows the ghost where they must go
        // (from 3 o'clock the sensors hang on the operator's side, clear of the ghost at 9).
        Xdo.Key(window, "F3");
        Thread.Sleep(1500);
        Press(window, MenuPrimary); // "Take the readings"
        foreach (var (name, key) in new[] { ("9", "F9"), ("12", "F12"), ("3", "F3") })
        {
            // The ghost turns for 3 s; a loaded machine draws the heavier scene slowly.
            Thread.Sleep(5000);
            shots.Add(("dials-" + name, Shot(program, window, ++n)));
            Xdo.Key(window, key);
            Thread.Sleep(3000);
            var before = Readings(program);
            Press(window, Sample);
            Assert.True(WaitFor(() => Readings(program) > before, Limit), $"the {name} o'clock reading was not taken; stderr:\n{program.Stderr}");
            Thread.Sleep(500);
        }

        // Autosave is on by default: the result's picture comes a second after the screen.
        var album = Path.Combine(pictures, "Tornvik");
        Assert.True(WaitFor(() => Directory.Exists(album) && Directory.GetFiles(album, "*.png").Length == 1, Limit), $"no picture in {album}; stderr:\n{program.Stderr}");
        Thread.Sleep(1000);
        shots.Add(("result", Shot(program, window, ++n)));
        Press(window, Shims);
        Thread.Sleep(2000);
        shots.Add(("shims", Shot(program, window, ++n)));
        Press(window, MoveMotor);
        Thread.Sleep(3000);
        shots.Add(("alignment", Shot(program, window, ++n)));
        // Within tolerance the arrows at the feet are small; the motor pushed 1 mm towards you
        // (Shift+↓ twice) makes them larger, pointing away from you as the words under the values say.
        var arrowsWithin = MoveArrowPixels(shots[^1].Path);
        Xdo.Key(window, "shift+Down");
        Xdo.Key(window, "shift+Down");
        Thread.Sleep(4000);
        shots.Add(("alignment-moved", Shot(program, window, ++n)));
        var arrowsOut = MoveArrowPixels(shots[^1].Path);
        Assert.True(arrowsWithin > 50 && arrowsOut > 1.5 * arrowsWithin, $"arrow pixels: {arrowsWithin} within tolerance, {arrowsOut} pushed out");
        Xdo.RequestClose(window);
        Assert.Equal(0, program.WaitForExit(Limit));

        var picture = Assert.Single(Directory.GetFiles(album, "*.png"));
        Assert.Matches(@"^\d{8}_Pump 7____\d+\.png$", Path.GetFileName(picture));
        Assert.True(new FileInfo(picture).Length > 10_000);
        File.Copy(picture, Path.Combine(ProgramProcess.Folder, "program-measure-autosaved.png"), overwrite: true);
        foreach (var (name, path) in shots)
        {
            File.Copy(path, Path.Combine(ProgramProcess.Folder, $"program-measure-{name}.png"), overwrite: true);
        }
    }

    private static void Press(Window window, (int X, int Y) at) => Xdo.Press(window, at.X, at.Y);

    // Pixels right of the cards drawn in the blue of the arrows at the motor's feet (nothing else in the view is that blue).
    private static int MoveArrowPixels(string picture)
    {
        var image = Raylib_cs.Raylib.LoadImage(picture);
        try
        {
            var count = 0;
            for (var y = 80; y < image.Height; y += 2)
            {
                for (var x = 600; x < image.Width; x += 2)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    if (c.B > 230 && c.R < 50 && c.G is > 100 and < 160)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static int Readings(ProgramProcess program) => ReadingTaken().Count(program.Stderr);

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return condition();
    }

    private static string Shot(ProgramProcess program, Window window, int n)
    {
        Xdo.Key(window, "F10");
        string? path = null;
        Assert.True(
            WaitFor(
                () =>
                {
                    var saved = SavedLine().Matches(program.Stderr);
                    path = saved.Count >= n ? saved[n - 1].Groups[1].Value.Trim() : null;
                    return path is not null;
                },
                Limit),
            $"picture {n} was not saved; stderr:\n{program.Stderr}");
        Thread.Sleep(300);
        return path!;
    }

    [GeneratedRegex("Window picture saved: (.*)")]
    private static partial Regex SavedLine();

    [GeneratedRegex("Reading taken")]
    private static partial Regex ReadingTaken();
}
