using Tornvik.App.Tests.Link;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Engine;

/// <summary>The reply time-out on a wall clock that is set back or forward while a command is out.</summary>
[Collection(StaticLinkCollection.Name)]
public sealed class ReplyTimeoutClockTests : IDisposable
{
    private readonly SteppedWallClock _clock;
    private readonly EngineHarness _h;

    public ReplyTimeoutClockTests()
    {
        SteppedWallClock? clock = null;
        _h = new EngineHarness(platform: new TestPlatform(sceneClock: fake => clock = new SteppedWallClock(fake)));
        _clock = clock!;
        _h.ConnectKit();
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(-1.0)] // set back an hour by hand
    [InlineData(1.0)]
    [InlineData(-24.0 * 365)]
    [InlineData(0.5 / 3600)]
    public void A_wall_clock_step_neither_delays_nor_hastens_the_resend(double hours)
    {
        _h.Engine.startSensorLoop();
        _h.AnswerOutstanding(6 + 3); // start-up, then three commands of the first cycle
        var frame = TimeSpan.FromMilliseconds(100);
        var unanswered = _h.Frames[^1];
        var sent = _h.Link.Sent.Count;

        _h.P.RunFor(5.0, frame);
        _clock.StepWallTime(TimeSpan.FromHours(hours));
        _h.P.RunFor(10.0, frame);
        Assert.Equal(sent, _h.Link.Sent.Count);
        _h.P.Step(frame);
        Assert.Equal((sent + 1, unanswered), (_h.Link.Sent.Count, _h.Frames[^1]));
        Assert.Equal(1, _h.Engine.timeoutcounter);
    }
}
