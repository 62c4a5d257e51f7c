/*
 * Checks how PlanCardFit.Broken wraps a text into a given width, keeping the line breaks it
 * already has.
 */
using Tornvik.Ui.Corrections;

namespace Tornvik.App.Tests.Ui;

public sealed class PlanCardFitTests
{
    /// <summary>
    /// "Take out now: 0.19" would fit with 18 letters, but "mm" makes it 21, so the figure moves
    /// down with its unit. A line's own indent is kept and two spaces are added to it.
    /// </summary>
    [Theory]
    // 10 units a letter in 200: 20 letters a line.
    [InlineData("Front feet: 0.13 mm", "Front feet: 0.13 mm")]
    [InlineData("The motor's rear feet: take out 0.19 mm", "The motor's rear\n  feet: take out\n  0.19 mm")]
    [InlineData("Take out now: 0.19 mm", "Take out now:\n  0.19 mm")]
    [InlineData("Add now, at most 8 mils", "Add now, at most\n  8 mils")]
    [InlineData("First line\nsecond, which runs on and on", "First line\nsecond, which runs\n  on and on")]
    [InlineData("  would have to go 0.28 mm down", "  would have to go\n    0.28 mm down")]
    public void Lines_break_between_words_never_between_a_figure_and_its_unit_and_go_on_indented(string text, string broken) =>
        Assert.Equal(broken, PlanCardFit.Broken(text, 200, 10));
}
