using Tornvik.Link;
using Tornvik.Platform.Widgets;
using Tornvik.Simulation.Program;
using Tornvik.Simulation.Tests.Measurement;
using Tornvik.TestSupport;
using Tornvik.Ui.Settling;
using Tornvik.Workflow;

namespace Tornvik.Simulation.Tests.Program;

/// <summary>What the log says of the screen coming to rest, which whoever drives the program from outside waits on.</summary>
[Collection(StaticLinkCollection.Name)]
public sealed class ScreenSettleWatchTests : IDisposable
{
    private readonly TestPlatform _p = new();

    public void Dispose() => Bluetooth.Reset();

    [Fact]
    public void A_screen_is_said_to_have_settled_once_it_has_arrived_and_takes_taps_and_again_after_each_line_logged_at_rest()
    {
        var drive = new ProgramDriver(_p);
        drive.Build(ProgramDriver.Basic, s => HeadlessProgram.Build(_p.Scene, s));
        drive.AwaitTheKit();
        Assert.True(_p.RunUntil(() => Last() == ScreenSettleWatch.SettledLine + "Start", 10), "the start screen did not settle");
        var main = drive.Main;
        var root = _p.Scene.FindComponents<UiRoot>()[0];

        drive.TapShown(main.yellowTapeMeasure!);
        _p.Step();
        Assert.Equal(ScreenSettleWatch.MovingLine + "S2M", Last());
        var frames = 0;
        while (Last() != ScreenSettleWatch.SettledLine + "S2M")
        {
            // Until it says so, the screen is still on its way: the camera gliding, the keypad not yet there or taps held.
            Assert.True(main.IsScreenChanging || !main.numpadDialInput!.ActiveInHierarchy || root.Taps.IsHeld(_p.Scene.Clock.UnscaledTime), $"settled {frames} frames in, and not said");
            Assert.True(++frames < 60 * 20, "S2M did not settle");
            _p.Step();
        }

        Assert.True(frames > 30, $"said to have settled {frames} frames after the tap, while the camera still glides");
        Assert.True(main.numpadDialInput!.ActiveInHierarchy);
        Assert.False(root.Taps.IsHeld(_p.Scene.Clock.UnscaledTime));
        Assert.False(main.IsScreenChanging);

        // A line logged at rest is followed by a settled line, once the frame after it was drawn, with no moving line between.
        var count = _p.LogSink.Entries.Count;
        _p.Log.Info("a line at rest");
        _p.Step(2);
        Assert.Equal(["a line at rest", ScreenSettleWatch.SettledLine + "S2M"], _p.LogSink.Entries.Skip(count).Select(e => e.Message));
    }

    private string? Last() => _p.LogSink.Entries.Select(e => e.Message).LastOrDefault(m => m.StartsWith("Screen ", StringComparison.Ordinal));
}
