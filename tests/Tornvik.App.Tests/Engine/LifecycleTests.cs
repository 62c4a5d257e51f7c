/*
 * Covers the engine's life around its measuring work: the start values, pausing and resuming, the
 * ways it can end, and its behaviour under arbitrary received text. Tests act through the scene
 * (SetPaused, Quit, Destroy) or through Receive, then read engine fields and the frames sent. Each
 * works on a fresh harness, most of them after ConnectKit. The last test instead feeds random
 * batches to one engine and checks value ranges that must always hold.
 */
using CsCheck;
using Tornvik.App.Tests.Link;
using Tornvik.App.Tests.Sensor;
using Tornvik.Engine;

namespace Tornvik.App.Tests.Engine;

[Collection(StaticLinkCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces the harness with one that has no listeners.
    /// </summary>
    private EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Construction_sets_the_start_values_sends_nothing_and_raises_nothing()
    {
        var e = _h.Engine;
        // Constructing the engine must not touch the link; its first calls come with the first
        // frame.
        Assert.Empty(_h.Link.Calls);
        Assert.Equal(("2", "1"), (e.TDM.sensorAddress, e.TDS.sensorAddress));
        Assert.Equal((0, 1, 10, 70, 30, 2020, 1820, 10000f), (e.comState, e.sensorLoopstate, e.battcount, e.tenKvalue, e.step, e.upperAdjustLimit, e.lowerAdjustLimit, e.softmin));
        Assert.All(e.Measurepoints, p => Assert.True(float.IsNaN(p.MY) && float.IsNaN(p.SR)));
        Assert.True(float.IsNaN(e.s2mCalc) && float.IsNaN(e.softfoot1value));
        Assert.Equal(("/100", "+0.00;-0.00", "+0.00;-0.00", "0.00"), (e.perdist, e.resultformat, e.resultformatfoot, e.shimformat));
        Assert.True(e.autosearchnconnect);
        Assert.Equal(4, e.unsortedvector.Length);
    }

    [Fact]
    public void Without_listeners_events_are_skipped_and_the_state_changes_all_the_same()
    {
        // The old harness goes first: Dispose resets the static link and the engine instance, so
        // disposing it later would tear down the new one.
        _h.Dispose();
        _h = new EngineHarness(listen: false);
        _h.ConnectKit();
        _h.Engine.TDM.laserhit = _h.Engine.TDS.laserhit = true;
        _h.Engine.startPointCapture(5);
        // The loss during a capture and the adapter error both lead to callbacks that are null
        // here; a call without a null check would throw.
        _h.Receive("disconnected bt: " + EngineHarness.MovableName);
        _h.Receive("Error: Bluetooth adapter not available");
        Assert.Equal(0, _h.Engine.sampling);
        Assert.Equal(Orvanta.connecting, _h.Engine.TDM.connectStatus);
    }

    [Fact]
    public void Pausing_a_running_loop_stops_it_and_resuming_starts_it_again()
    {
        _h.ConnectKit();
        _h.Engine.startSensorLoop();
        _h.AnswerOutstanding(6);
        _h.Link.Calls.Clear();

        _h.P.Scene.SetPaused(true);
        Assert.Equal(0, _h.Engine.comState);
        Assert.False(_h.Engine.measuring);
        // The pause clears measuring but keeps its former value here, which is how resume knows
        // whether to start the loop again.
        Assert.True(_h.Engine.stateHolderForMeasuringBoolean);
        _h.AnswerOutstanding(2);

        _h.P.Scene.SetPaused(false);
        Assert.Equal(2, _h.Engine.comState);
        Assert.True(_h.Engine.measuring);
        // Longer than the delay of about one second before a search, so a search started by the
        // resume would show.
        _h.P.RunFor(1.1);
        Assert.DoesNotContain("StartDiscovery()", _h.Link.Calls); // a chosen kit switched automatic search off
    }

    [Fact]
    public void Pausing_a_stopped_loop_leaves_it_stopped_after_resume()
    {
        _h.ConnectKit();
        // The counterpart of the test above: with no loop running there is nothing to remember, so
        // resume leaves comState at 0.
        _h.P.Scene.SetPaused(true);
        _h.P.Scene.SetPaused(false);
        Assert.Equal(0, _h.Engine.comState);
        Assert.False(_h.Engine.measuring);
    }

    [Fact]
    public void Resuming_before_bluetooth_was_ever_enabled_starts_no_search()
    {
        _h.P.Step();
        _h.P.Scene.SetPaused(true);
        _h.P.Scene.SetPaused(false);
        // Two seconds is well past the usual search delay, so the missing "Bluetooth enabled" text
        // is what holds the search back.
        _h.P.RunFor(2);
        Assert.DoesNotContain("StartDiscovery()", _h.Link.Calls);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Quit_disable_and_destroy_switch_both_lasers_off_but_keep_the_connections(string how)
    {
        _h.ConnectKit();
        _h.Engine.startSensorLoop();
        _h.AnswerOutstanding(8);
        // The loop leaves a command outstanding; clearing the waits lets the Laser.Off frames go
        // out at once.
        _h.Engine.TDM.waitingforresponse = _h.Engine.TDS.waitingforresponse = false;
        var sent = _h.Link.Sent.Count;

        switch (how)
        {
            case "quit": _h.P.Scene.Quit(); break;
            case "disable": _h.Engine.Enabled = false; break;
            default: _h.Engine.SceneObject.Destroy(); break;
        }

        Assert.Equal(["2:<<2:0:11:S(Laser.Off):1234:>>", "1:<<1:0:11:S(Laser.Off):1234:>>"], _h.Frames.Skip(sent));
        Assert.DoesNotContain(_h.Link.Calls, c => c.StartsWith("DisconnectDevice", StringComparison.Ordinal));
        Assert.True(_h.Engine.sensorsConnected());
    }

    [Fact]
    public void The_most_recently_constructed_engine_is_the_instance()
    {
        // Built without a scene object, which shows that the constructor itself sets the instance.
        var second = new Orvanta();
        Assert.Same(second, Orvanta.instance);
    }

    [Fact]
    public void Any_text_on_the_receive_path_keeps_the_engines_invariants()
    {
        _h.ConnectKit();
        _h.Engine.startSensorLoop();
        string[] real =
        [
            Replies.Y("1", 960, 960), Replies.Y("2", 100, 100), Replies.Y("1", 3000, 200), Replies.R("2", 1000, 0),
            "<<0:1:25:Battery=3000,STATUS=0x01:1234:>>", "<<0:2:25:Ok:1234:>>", "<<0:1:25:Nok:1234:>>",
            "found bt:ORVANTINE2K7Q2;", "disconnected bt: ORVANTINE1K7Q2", "connected socket 1", "connected socket 2",
            "connect failed socket 2", "discovery started", "discovery finished", "timeout", "Bluetooth enabled",
            "<<0:1:<0:2:Y1.RAW=0400,Y2.RAW=", "<<0:2:25:Y1.RAW=FFFF,Y2.RAW=FFFF:1234:>>,Battery=FFFF",
        ];
        // Inserts up to six random characters at a position of at most 60, cut to the text's
        // length so that Insert cannot throw.
        var mutated = Gen.Select(Gen.Int[0, real.Length - 1].Select(i => real[i]), Gen.Int[0, 60], Gen.Char.Array[0, 6])
            .Select((text, at, junk) => text.Length == 0 ? new string(junk) : text.Insert(Math.Min(at, text.Length), new string(junk)));
        // The weights 3, 2 and 1 make half the texts real, a third damaged and a sixth arbitrary.
        var text = Gen.Frequency((3, Gen.Int[0, real.Length - 1].Select(i => real[i])), (2, mutated), (1, Gen.String));

        // One thread, because the samples share a single engine. Its state carries over from batch
        // to batch, so a failure may depend on the batches that came before.
        text.Array[1, 40].Sample(batch =>
        {
            foreach (var t in batch)
            {
                _h.Receive(t);
                // A capture is started whenever both hits allow it, so that the texts also reach
                // the engine while it is sampling.
                if (_h.Engine.sampling == 0 && _h.Engine.TDM.laserhit && _h.Engine.TDS.laserhit)
                {
                    _h.Engine.startPointCapture(3);
                }
            }

            _h.P.Step();
            Assert.InRange(_h.Engine.comState, 0, 3);
            Assert.True(_h.Engine.sampling >= 0);
            Assert.InRange(_h.Engine.nextMeasPoint, 0, 3);
            Assert.InRange(_h.Engine.sensorLoopstate, 1, 10);
        }, iter: 300, threads: 1);
    }
}
