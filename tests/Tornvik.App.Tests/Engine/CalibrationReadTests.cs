/*
 * Drives the engine's laser adjustment through the harness: each test feeds replies with Receive
 * and judges the outcome by the frames sent, the events raised and comState. The movable sensor,
 * socket 2, is asked for its table first, and the stationary one, socket 1, only once that table
 * is in. AdjustUntilTableRequest has to run first, because it connects the kit and leaves the
 * movable sensor's request outstanding for the test to answer or let time out.
 */
using Tornvik.App.Tests.Link;
using Tornvik.App.Tests.Sensor;
using Tornvik.Engine;

namespace Tornvik.App.Tests.Engine;

/// <summary>
/// The laser adjustment reads each sensor's calibration table once; a reply that is lost to a link
/// time-out, cut short or garbled leaves the table unloaded, and the table is asked for again.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class CalibrationReadTests : IDisposable
{
    private const string TableRequest = "G(Y.CALIBFACTORS)";
    private readonly EngineHarness _h = new();

    /// <summary>
    /// The first value only labels a failed assertion. The framed replies are built as coming from
    /// sensor 1 and are readdressed to sensor 2 in the test. An entry of 100 is sent as 0064, so
    /// the garbled case spoils the second entry, while the cut case keeps just the first 60
    /// characters.
    /// </summary>
    public static TheoryData<string, string> FailedReplies => new()
    {
        { "link time-out", "timeout socket 2" },
        { "cut short", Replies.Calibration(Enumerable.Range(0, 40).Select(i => 100 * i))[..60] },
        { "garbled", Replies.Calibration(Enumerable.Range(0, 40).Select(i => 100 * i)).Replace("0064,", "0~64,", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(FailedReplies))]
    public void A_table_that_did_not_load_is_asked_for_again_then_the_sequence_goes_on(string what, string reply)
    {
        var sent = AdjustUntilTableRequest();
        _h.Receive(reply.StartsWith("<<", StringComparison.Ordinal) ? reply.Replace("<<0:1:", "<<0:2:", StringComparison.Ordinal) : reply);
        // The repeated request has the same text as the first one, so checking the last frame
        // alone would pass with nothing sent; the higher count proves the resend.
        Assert.True(_h.Frames.Count > sent, what);
        Assert.Equal("2:<<2:0:11:" + TableRequest + ":1234:>>", _h.Frames[^1]);

        _h.Receive(Table("2"));
        Assert.Equal("1:<<1:0:11:" + TableRequest + ":1234:>>", _h.Frames[^1]);
        // Entry 2 was sent as 100 * 2 = 200, so this shows that the good reply reached the movable
        // sensor's table.
        Assert.Equal(200, _h.Engine.TDM.Linjarisering[2]);
    }

    [Fact]
    public void Loaded_tables_are_read_once_each_and_the_adjustment_goes_on()
    {
        AdjustUntilTableRequest();
        _h.Receive(Table("2"));
        Assert.Equal("1:<<1:0:11:" + TableRequest + ":1234:>>", _h.Frames[^1]);
        _h.Receive(Table("1"));

        Assert.DoesNotContain(TableRequest, _h.Frames[^1], StringComparison.Ordinal);
        Assert.Equal(1, TableRequests("2"));
        Assert.Equal(1, TableRequests("1"));
        // Still 1, and no LaserAdjusted event below: the adjustment is running on after the second
        // table, not finished.
        Assert.Equal(1, _h.Engine.comState);
        Assert.DoesNotContain(_h.Events, e => e.StartsWith("LaserAdjusted", StringComparison.Ordinal));
    }

    // Without its table a sensor reads every position as 0 mm: a misaligned machine would measure as aligned.
    [Theory]
    [InlineData("2")]
    [InlineData("1")]
    public void A_table_that_never_loads_fails_the_adjustment_after_the_retries(string address)
    {
        AdjustUntilTableRequest();
        if (address == "1")
        {
            // The stationary sensor is asked only after the movable table has loaded, so its case
            // needs this reply first.
            _h.Receive(Table("2"));
        }

        // The loop ends when comState leaves 1; the bound of 10 keeps a retry without end from
        // hanging the test.
        for (var i = 0; i < 10 && _h.Engine.comState == 1; i++)
        {
            Assert.Equal(address + ":<<" + address + ":0:11:" + TableRequest + ":1234:>>", _h.Frames[^1]);
            _h.Receive("timeout socket " + address);
        }

        // The first request counts towards the limit, not just the repeats.
        Assert.Equal(Orvanta.MAX_TABLE_READS, TableRequests(address));
        Assert.Equal(0, _h.Engine.comState);
        Assert.Equal(["LaserAdjusted(False)", "LaserAdjusted(True)"], _h.Events.Where(e => e.StartsWith("LaserAdjusted", StringComparison.Ordinal)));
        Assert.EndsWith(TableRequest + ":1234:>>", _h.Frames[^1], StringComparison.Ordinal); // nothing sent after the failure
        // Only the case that fails on sensor 1 got a movable table beforehand.
        Assert.Equal(address == "1", _h.Engine.calibrationTableLoaded(_h.Engine.TDM));
        Assert.False(_h.Engine.calibrationTableLoaded(_h.Engine.TDS));
    }

    [Fact]
    public void A_table_is_counted_as_loaded_only_for_the_sensor_whose_reply_loaded_it()
    {
        // The movable sensor's table loaded in an earlier adjustment; this time only the stationary one loads.
        AdjustUntilTableRequest();
        _h.Receive(Table("2"));
        _h.Receive(Table("1"));
        Assert.True(_h.Engine.stopLaserAdjustment());
        _h.Receive("timeout socket 1"); // clears whatever was still outstanding
        // Drops the first adjustment's events, so that the final check sees those of the second
        // one alone.
        _h.Events.Clear();

        Assert.True(_h.Engine.startLaserAdjustment());
        for (var i = 0; i < 20 && !_h.Frames[^1].Contains(TableRequest, StringComparison.Ordinal); i++)
        {
            _h.AnswerOutstanding(1);
        }

        // Were the earlier load taken as good for this run, the engine would move on to sensor 1;
        // the loop would then stop at a frame starting with "1:" and the comState check below
        // would fail.
        for (var i = 0; i < 10 && _h.Engine.comState == 1 && _h.Frames[^1].StartsWith("2:", StringComparison.Ordinal); i++)
        {
            _h.Receive("timeout socket 2");
        }

        Assert.Equal(0, _h.Engine.comState);
        Assert.Equal(["LaserAdjusted(False)", "LaserAdjusted(True)"], _h.Events.Where(e => e.StartsWith("LaserAdjusted", StringComparison.Ordinal)));
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The harness lists a frame as its socket, a colon and the text sent, so the prefix picks the
    /// sensor. Repeated requests are counted as well.
    /// </summary>
    private int TableRequests(string address) =>
        _h.Frames.Count(f => f.StartsWith(address + ":", StringComparison.Ordinal) && f.Contains(TableRequest, StringComparison.Ordinal));

    /// <summary>
    /// A full table of 40 entries, 0, 100, 200 up to 3900, with the sender's address put in the
    /// header; for address "1" the replacement changes nothing.
    /// </summary>
    private static string Table(string address) =>
        Replies.Calibration(Enumerable.Range(0, 40).Select(i => 100 * i)).Replace("<<0:1:", "<<0:" + address + ":", StringComparison.Ordinal);

    /// <summary>Connects, starts the adjustment and answers every command until the movable sensor is asked for its table.</summary>
    private int AdjustUntilTableRequest()
    {
        _h.ConnectKit();
        _h.Engine.s2m = 300;
        Assert.True(_h.Engine.startLaserAdjustment());
        // At most 20 answers, so that an adjustment which never asks for the table fails at the
        // assertion below instead of looping for ever. The count returned is the baseline for
        // spotting a resend.
        for (var i = 0; i < 20 && !_h.Frames[^1].Contains(TableRequest, StringComparison.Ordinal); i++)
        {
            _h.AnswerOutstanding(1);
        }

        Assert.Equal("2:<<2:0:11:" + TableRequest + ":1234:>>", _h.Frames[^1]);
        return _h.Frames.Count;
    }
}
