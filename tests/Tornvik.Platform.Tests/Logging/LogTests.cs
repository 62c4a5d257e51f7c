/*
 * Checks how Log shortens a message that is longer than MaxMessageLength before a sink gets it.
 * The constructor sets the limit to 100 and attaches a capturing sink, from which the tests read
 * back the single entry.
 */
using Microsoft.Extensions.Time.Testing;
using Tornvik.Platform.Logging;

namespace Tornvik.Platform.Tests.Logging;

public sealed class LogTests
{
    private readonly CapturingLogSink _sink = new();
    private readonly Log _log;

    public LogTests()
    {
        _log = new Log(new FakeTimeProvider()) { MaxMessageLength = 100 }.AddSink(_sink);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 0)]
    [InlineData(101, 1)]
    [InlineData(1_000_000, 999_900)]
    public void A_long_message_is_cut_and_says_how_much_was_left_out(int length, int cut)
    {
        var message = new string('x', length);

        _log.Warning(message);

        var text = Assert.Single(_sink.Entries).Message;
        Assert.Equal(cut == 0 ? message : new string('x', 100) + $"… ({cut} more characters)", text);
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        // The emoji takes two chars, at index 99 and 100, so a cut at 100 would halve it. The cut
        // moves back to 99 and leaves out 2 + 50 = 52.
        _log.Error(new string('x', 99) + "😀" + new string('y', 50));

        var text = Assert.Single(_sink.Entries).Message;
        Assert.Equal(new string('x', 99) + "… (52 more characters)", text);
    }

    [Fact]
    public void The_limit_is_at_least_one_character()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _log.MaxMessageLength = 0);
    }
}
