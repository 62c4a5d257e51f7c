using Tornvik.Ui;
using Tornvik.Ui.Corrections;
using Tornvik.Workflow;
using static Tornvik.Desktop.Tests.ProgramWindowSteps;

namespace Tornvik.Desktop.Tests;

// The corrections in a real window: a hot machine far off its thermal target, the shim stock on,
// only 0.25 mm of shims under the rear feet. The program drives itself to the live move; the test
// goes back to the shims screen, lets the stationary machine move when the card says no move within
// the limits exists, and marks the front feet as against their bolts on the move screen.
public sealed partial class MeasurementWindowTests
{
    private static readonly (int X, int Y) FrontBinding = (1116, 440), Stationary = (1116, 568), Back = (114, 667);

    [Fact]
    public void The_shims_and_move_screens_plan_to_the_target_within_the_bound_feet_from_the_stock()
    {
        var folder = Path.Combine(ProgramProcess.Folder, "corrections-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        File.WriteAllText(Path.Combine(folder, "config", "settings.json"), $$"""
            { "{{ShimStockSettings.OnKey}}": 1, "{{ShimStockSettings.UnderRearKey}}.mm": "0.2 0.05" }
            """);
        var scenario = Path.Combine(folder, "hot.json");
        File.WriteAllText(scenario, """
            { "seed": 25, "rig": { "distances": { "s2m": 300, "c2m": 150, "m2f": 250, "f2f": 300 },
                "misalignment": { "verticalOffset": 0.30, "verticalAngle": 0.08, "horizontalOffset": -0.15, "horizontalAngle": 0.06 },
                "shaftAngle": -90, "spotCentres": { "movable": 0.2, "stationary": -0.1 } },
              "targets": { "thermal": {
                "movable": { "shaftHeight": 250, "material": "steel", "frontRise": 40, "rearRise": 20 },
                "stationary": { "shaftHeight": 200, "material": "cast iron", "frontRise": 50, "rearRise": 25, "frontFoot": 150, "rearFoot": 400 } } } }
            """);
        using var program = ProgramProcess.Start(
            ["--config-dir", Path.Combine(folder, "config"), "--data-dir", Path.Combine(folder, "data"), "--scenario", scenario, "--drive-to-alignment"],
            display: display);
        Assert.True(program.WaitForLog("Autopilot: on the alignment screen with live values", TimeSpan.FromSeconds(180)), program.Stderr);
        var window = program.WindowId(Limit);
        program.AwaitSettled(DisplayScreenId.Alignment);

        program.AwaitSettledAfter(() => Press(window, Back), DisplayScreenId.Shims);
        var stopped = program.Shot(window);
        Replan(program, () => Press(window, Stationary), DisplayScreenId.Shims);
        var planned = program.Shot(window);
        program.AwaitSettledAfter(() => Press(window, MoveMotor), DisplayScreenId.Alignment);
        Replan(program, () => Press(window, FrontBinding), DisplayScreenId.Alignment);
        Replan(program, () => Press(window, FrontBinding), DisplayScreenId.Alignment);
        var bound = program.Shot(window);
        Xdo.RequestClose(window);
        Assert.Equal(0, program.WaitForExit(Limit));

        // The card at the top right changes when the stationary machine may move: the stop gives way to a plan.
        Assert.True(CardPixelsDiffer(stopped, planned) > 500, "the plan card did not change when the stationary machine was let move");
        Assert.True(CardPixelsDiffer(planned, bound) > 500, "the move screen's card is the shims screen's");
        foreach (var (name, path) in new[] { ("stopped", stopped), ("shims", planned), ("move-bound", bound) })
        {
            File.Copy(path, Path.Combine(ProgramProcess.Folder, $"program-corrections-{name}.png"), overwrite: true);
        }
    }

    // A press that plans the corrections again, and the screen drawn with the new plan.
    private static void Replan(ProgramProcess program, Action press, DisplayScreenId screen)
    {
        var mark = program.LogMark;
        press();
        program.AwaitSettledAfterLog(Main.ReplannedLine, screen, mark);
    }

    // Pixels of the plan card's area (top right) that differ between two pictures.
    private static int CardPixelsDiffer(string a, string b)
    {
        var (ia, ib) = (Raylib_cs.Raylib.LoadImage(a), Raylib_cs.Raylib.LoadImage(b));
        try
        {
            var count = 0;
            for (var y = 120; y < 356; y += 2)
            {
                for (var x = 620; x < Math.Min(ia.Width, 1256); x += 2)
                {
                    var (ca, cb) = (Raylib_cs.Raylib.GetImageColor(ia, x, y), Raylib_cs.Raylib.GetImageColor(ib, x, y));
                    if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 60)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(ia);
            Raylib_cs.Raylib.UnloadImage(ib);
        }
    }
}
