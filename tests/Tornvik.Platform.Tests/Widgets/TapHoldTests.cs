using System.Numerics;

namespace Tornvik.Platform.Tests.Widgets;

/// <summary>A press belongs to what its layer showed when it was pressed.</summary>
public sealed class TapHoldTests
{
    // Each step: seconds to wait first, then what happens; the last value says whether a tap got through.
    public static TheoryData<string, (double Wait, string What)[], int> Sequences => new()
    {
        { "a tap on a settled layer", [(0, "tap")], 1 },
        { "a tap while held", [(0, "hold"), (0.1, "tap")], 0 },
        { "a tap just after settling", [(0, "hold"), (0, "settle"), (0.1, "tap")], 0 },
        { "a tap after the quiet spell", [(0, "hold"), (0, "settle"), (0.31, "tap")], 1 },
        { "a tap after the quiet spell, still held", [(0, "hold"), (0.31, "tap")], 0 },
        { "settled after the quiet spell", [(0, "hold"), (0.5, "settle"), (0, "tap")], 1 },
        // Each refused press starts the quiet spell again: a burst of taps is spent whole.
        { "a burst of quick taps", [(0, "hold"), (0, "settle"), (0.1, "tap"), (0.1, "tap"), (0.1, "tap"), (0.1, "tap"), (0.25, "tap")], 0 },
        { "a burst, then a pause", [(0, "hold"), (0, "settle"), (0.1, "tap"), (0.1, "tap"), (0.35, "tap")], 1 },
        // Pressed before the layer changed, released after: it belonged to what left.
        { "pressed before a hold, released after it settled", [(0, "press"), (0, "hold"), (0, "settle"), (1, "release")], 0 },
        { "pressed and released with no change between", [(0, "press"), (1, "release")], 1 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Taps_are_taken_only_on_a_settled_layer(string situation, (double Wait, string What)[] steps, int taps)
    {
        var f = new WidgetFixture();
        var clicks = new List<string>();
        f.AddButton("OK", 100, 50, Vector2.Zero, 0, clicks);
        var centre = new Vector2(f.Root.VirtualWidth / 2f, 360f);
        foreach (var (wait, what) in steps)
        {
            f.Platform.RunFor(wait);
            var now = f.Platform.Scene.Clock.UnscaledTime;
            switch (what)
            {
                case "tap": f.Tap(centre.X, centre.Y); break;
                case "press": f.Pointer.Press(centre); break;
                case "release": f.Pointer.Release(centre); break;
                case "hold": f.Root.Taps.Hold(now); break;
                default: f.Root.Taps.Settle(); break;
            }
        }

        Assert.True(taps == clicks.Count, situation);
    }

    [Fact]
    public void A_refused_press_is_not_drawn_pressed()
    {
        var f = new WidgetFixture();
        var b = f.AddButton("OK", 100, 50, Vector2.Zero, 0, []);
        f.Platform.Step();
        f.Root.Taps.Hold(f.Platform.Scene.Clock.UnscaledTime);
        f.Pointer.Press(new Vector2(f.Root.VirtualWidth / 2f, 360f));
        Assert.False(b.IsPressed);
        Assert.Null(f.Pointer.Pressed);
    }
}
