/*
 * Feeds tolerance texts to WrapWords and compares the broken lines with literal results, covering
 * empty text, runs of spaces and a word longer than the width.
 */
using Tornvik.Ui;

namespace Tornvik.App.Tests.Records;

// The machine card's tolerance line is broken into lines that fit the card, at spaces.
public sealed class ToleranceHintTests
{
    [Theory]
    [InlineData("Tolerance: Standard tolerance: offset 0.10 mm, angle 0.08 mm/100 mm; twice that: 0.20 mm, 0.16 mm/100 mm", 52,
        "Tolerance: Standard tolerance: offset 0.10 mm, angle\n0.08 mm/100 mm; twice that: 0.20 mm, 0.16 mm/100 mm")]
    [InlineData("short enough", 52, "short enough")]
    [InlineData("a  b   c", 3, "a b\nc")]
    [InlineData("averyverylongword x", 5, "averyverylongword\nx")]
    [InlineData("", 5, "")]
    public void Lines_break_at_spaces_within_the_width(string text, int width, string expected)
    {
        var wrapped = Main.WrapWords(text, width);
        Assert.Equal(expected, wrapped);
        // A line may exceed the width only when it is a single word, as averyverylongword does at
        // width 5.
        Assert.All(wrapped.Split('\n'), l => Assert.True(l.Length <= width || !l.Contains(' ', StringComparison.Ordinal), l));
    }
}
