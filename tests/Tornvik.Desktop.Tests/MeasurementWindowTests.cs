using System.Text.RegularExpressions;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Ui;
using Tornvik.Workflow;
using static Tornvik.Desktop.Tests.ProgramWindowSteps;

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
        ChooseMillimetresAndAwaitTheKit(program, window);
        var shots = new List<(string Name, string Path)> { ("start", program.Shot(window)) };

        program.AwaitSettledAfter(() => Press(window, MenuPrimary), DisplayScreenId.S2M); // "New measurement"
        foreach (var (name, digits, next) in Distances)
        {
            // The last two distances from the keyboard: its digit row and Enter, then its numeric keypad.
            Type(program, window, digits, name switch
            {
                "m2f" => c => Xdo.Key(window, c.ToString()),
                "f2f" => c => Xdo.Key(window, "KP_" + c),
                _ => null,
            });

            if (name is "s2m" or "c2m")
            {
                shots.Add((name, program.Shot(window)));
            }

            program.AwaitSettledAfter(
                () =>
                {
                    switch (name)
                    {
                        case "m2f": Xdo.Key(window, "Return"); break;
                        case "f2f": Xdo.Key(window, "KP_Enter"); break;
                        default: Press(window, Ok); break;
                    }
                },
                next);
        }

        // The entry shows the default name as a hint: the first key typed replaces it.
        // The entry takes every key, F10 included, so there is no picture of this screen.
        Xdo.Type(window, "Pump 7/..");
        var review = program.LogMark;
        Xdo.Key(window, "Return");
        program.AwaitLog(Main.LasersAdjustedLine + "yes");
        program.AwaitSettled(DisplayScreenId.Review, review);
        shots.Add(("review", program.Shot(window)));

        // The shafts away from 9 o'clock first, so that each picture shows the ghost where they must go
        // (from 3 o'clock the sensors hang on the operator's side, clear of the ghost at 9).
        Xdo.Key(window, "F3");
        var screen = TakeReadings(program, window, clock => shots.Add(("dials-" + clock, program.Shot(window))));

        // Autosave is on by default: the result's picture comes a second after the screen.
        var album = Path.Combine(pictures, "Tornvik");
        program.AwaitSettled(DisplayScreenId.Result, screen);
        ProgramProcess.AwaitState(() => Directory.Exists(album) && Directory.GetFiles(album, "*.png").Length == 1, $"one picture in {album}", program);
        shots.Add(("result", program.Shot(window)));
        program.AwaitSettledAfter(() => Press(window, Shims), DisplayScreenId.Shims);
        shots.Add(("shims", program.Shot(window)));
        program.AwaitSettledAfter(() => Press(window, MoveMotor), DisplayScreenId.Alignment);
        shots.Add(("alignment", program.Shot(window)));
        // Within tolerance the arrows at the feet are small; the motor pushed 1 mm towards you
        // (Shift+↓ twice) makes them larger, pointing away from you as the words under the values say.
        var arrowsWithin = MoveArrowPixels(shots[^1].Path);
        var pushed = program.LogMark;
        Xdo.Key(window, "shift+Down");
        Xdo.Key(window, "shift+Down");
        // The live values follow the sensors: the picture once both arrows have grown past the small ones.
        ProgramProcess.AwaitState(() => GrownArrows().IsMatch(program.Stderr[pushed..]), "larger arrows at both feet after the push", program);
        program.AwaitSettled(DisplayScreenId.Alignment, pushed + GrownArrows().Match(program.Stderr[pushed..]).Index);
        shots.Add(("alignment-moved", program.Shot(window)));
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

    [GeneratedRegex(@"Live arrows: front -?[23], rear -?[23]\n")]
    private static partial Regex GrownArrows();
}
