using Tornvik.App.Tests.Link;
using Tornvik.App.Tests.Sensor;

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
        Assert.True(_h.Frames.Count > sent, what);
        Assert.Equal("2:<<2:0:11:" + TableRequest + ":1234:>>", _h.Frames[^1]);

        _h.Receive(Table("2"));
        Assert.Equal("1:<<1:0:11:" + TableRequest + ":1234:>>", _h.Frames[^1]);
        Assert.Equal(200, _h.Engine.TDM.Linjarisering[2]);
    }

    [Fact]
    public void Loaded_tables_are_read_once_each_and_a_table_that_never_loads_stops_being_asked_for()
    {
        AdjustUntilTableRequest();
        _h.Receive(Table("2"));
        Assert.EndsWith("1:<<1:0:11:" + TableRequest + ":1234:>>", _h.Frames[^1], StringComparison.Ordinal);
        var requests = 0;
        for (var i = 0; i < 10 && _h.Frames[^1].Contains(TableRequest, StringComparison.Ordinal); i++)
        {
            requests++;
            _h.Receive("timeout socket 1");
        }

        Assert.Equal(Tornvik.Engine.Orvanta.MAX_TABLE_READS, requests);
        Assert.DoesNotContain(TableRequest, _h.Frames[^1], StringComparison.Ordinal);
        Assert.Single(_h.Frames, f => f.StartsWith("2:", StringComparison.Ordinal) && f.Contains(TableRequest, StringComparison.Ordinal));
    }

    public void Dispose() => _h.Dispose();

    private static string Table(string address) =>
        Replies.Calibration(Enumerable.Range(0, 40).Select(i => 100 * i)).Replace("<<0:1:", "<<0:" + address + ":", StringComparison.Ordinal);

    /// <summary>Connects, starts the adjustment and answers every command until the movable sensor is asked for its table.</summary>
    private int AdjustUntilTableRequest()
    {
        _h.ConnectKit();
        _h.Engine.s2m = 300;
        Assert.True(_h.Engine.startLaserAdjustment());
        for (var i = 0; i < 20 && !_h.Frames[^1].Contains(TableRequest, StringComparison.Ordinal); i++)
        {
            _h.AnswerOutstanding(1);
        }

        Assert.Equal("2:<<2:0:11:" + TableRequest + ":1234:>>", _h.Frames[^1]);
        return _h.Frames.Count;
    }
}
