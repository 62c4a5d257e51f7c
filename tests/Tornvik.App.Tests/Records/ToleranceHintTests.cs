using Tornvik.Ui;
using Tornvik.Ui.Records;

namespace Tornvik.App.Tests.Records;

// The machine card's tolerance line and the notices are broken into lines that fit their cards,
// at spaces, and a folder's path too long for a line after a "/".
public sealed class ToleranceHintTests
{
    [Theory]
    [InlineData("Tolerance: Standard tolerance: offset 0.10 mm, angle 0.08 mm/100 mm; twice that: 0.20 mm, 0.16 mm/100 mm", 52,
        "Tolerance: Standard tolerance: offset 0.10 mm, angle\n0.08 mm/100 mm; twice that: 0.20 mm, 0.16 mm/100 mm")]
    [InlineData("short enough", 52, "short enough")]
    [InlineData("a  b   c", 3, "a b\nc")]
    [InlineData("averyverylongword x", 5, "avery\nveryl\nongwo\nrd x")]
    [InlineData("the folder /home/fitter/.local/share/tornvik is read-only", 20, "the folder /home/\nfitter/.local/share/\ntornvik is read-only")]
    [InlineData("in /a/b/c/d/e/f/g/h/i/j/k/l/m/n.", 12, "in /a/b/c/d/\ne/f/g/h/i/j/\nk/l/m/n.")]
    [InlineData("", 5, "")]
    public void Lines_break_at_spaces_within_the_width(string text, int width, string expected)
    {
        var wrapped = RecordTexts.WrapWords(text, width);
        Assert.Equal(expected, wrapped);
        Assert.All(wrapped.Split('\n'), l => Assert.True(l.Length <= width, l));
        Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), wrapped.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
    }
}
