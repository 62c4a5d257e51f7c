/*
 * Feeds byte chunks to StreamFramer and checks which whole frames it adds to the caller's list. A
 * framer keeps unfinished input between Push calls, so each test uses fresh ones. The table covers
 * how chunks may split or spoil a reply; the other tests cover the length cap and Reset.
 */
using System.Text;
using Tornvik.Link.Streams;

namespace Tornvik.App.Tests.Link.Streams;

public sealed class StreamFramerTests
{
    private const string Y = "<<0:1:11:Y.RAW=0412,03F0:1234:>>";
    private const string B = "<<0:2:11:BATTERY=87,STATUS=OK:1234:>>";

    public static TheoryData<string, string[], string[]> Cases => new()
    {
        // case, chunks as they arrive, frames handed out
        { "one byte at a time", [.. Y.Select(c => c.ToString())], [Y] },
        { "two replies in one chunk", [Y + B], [Y, B] },
        { "a split end marker", [Y[..^1], Y[^1..]], [Y] },
        { "a split start marker", ["<", Y[1..]], [Y] },
        { "garbage before a reply", ["\0\xff~ok>>\r\n<", "x" + Y], [Y] },
        { "a cut-off reply, then a whole one", [Y[..15], B], [Y[..15], B] },
        { "an unterminated reply waits for its end", [Y[..^2]], [] },
        { "a lone end marker", [">>" + Y + ">>"], [Y] },
    };

    /// <summary>
    /// A start marker inside an unfinished reply ends that reply: Y[..15] is handed out as it
    /// stands, then B. Without a new start marker, as with Y[..^2], nothing comes out. In the
    /// garbage case the "&lt;" before "x" must not pass for half a marker.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Whole_frames_come_out_whatever_the_chunks(string situation, string[] chunks, string[] expected)
    {
        var framer = new StreamFramer();
        var frames = new List<string>();
        foreach (var chunk in chunks)
        {
            framer.Push(Encoding.Latin1.GetBytes(chunk), frames);
        }

        Assert.True(expected.SequenceEqual(frames), $"{situation}: got [{string.Join(" | ", frames)}]");
    }

    [Fact]
    public void An_over_long_reply_is_dropped_whole_and_the_next_one_comes_through()
    {
        var framer = new StreamFramer(64);
        var frames = new List<string>();
        // 9 + 10,000 + 8 = 10,017 characters against a cap of 64. The frame counts once in
        // Overlong, however far it runs over, and its tail must not surface as a frame.
        var huge = "<<0:1:11:" + new string('7', 10_000) + ":1234:>>";
        framer.Push(Encoding.Latin1.GetBytes(huge), frames);
        Assert.Empty(frames);
        Assert.Equal(1, framer.Overlong);
        Assert.True(framer.Pending <= 64);

        framer.Push(Encoding.Latin1.GetBytes(Y), frames);
        Assert.Equal([Y], frames);
    }

    [Fact]
    public void A_frame_of_exactly_the_cap_passes_and_one_more_character_does_not()
    {
        var frames = new List<string>();
        // The cap includes both markers: 2 + 60 + 2 = 64 passes, 65 does not.
        var exact = "<<" + new string('x', 60) + ">>";
        new StreamFramer(64).Push(Encoding.Latin1.GetBytes(exact), frames);
        Assert.Equal([exact], frames);

        frames.Clear();
        new StreamFramer(64).Push(Encoding.Latin1.GetBytes("<<" + new string('x', 61) + ">>"), frames);
        Assert.Empty(frames);
    }

    [Fact]
    public void Reset_forgets_a_reply_cut_off_by_a_closed_stream()
    {
        var framer = new StreamFramer();
        var frames = new List<string>();
        framer.Push(Encoding.Latin1.GetBytes(Y[..20]), frames);
        framer.Reset();
        // The rest of Y now has an end marker but no start, so it is skipped and B alone comes
        // out.
        framer.Push(Encoding.Latin1.GetBytes(Y[20..] + B), frames);
        Assert.Equal([B], frames);
    }
}
