/*
 * Checks how ShimStock turns a thickness in mm into a stack of shims, either to add from the
 * stock's sizes or to take out from those under the feet, and how it reads a typed list of sizes.
 * ToAdd and ToRemove give a stack whose text and Problem are compared, while Parse gives a stock
 * or a refusal. Messages are compared whole, so a change of wording fails here.
 */
using Tornvik.Corrections;

namespace Tornvik.App.Tests.Corrections;

public sealed class ShimStockTests
{
    private static ShimStock Stock(bool inch = false, int most = 4) =>
        ShimStock.Create(inch ? ShimStock.DefaultInch : ShimStock.DefaultMm, inch, most).Stock!;

    /// <summary>
    /// The error is the need less the stack, so it is positive when the stack falls short: 2.37 -
    /// 2.35 leaves 0.02, while 1.85 with at most two shims takes a single 2.00 and ends 0.15 too
    /// thick. The inch row asks for 0.0127 in, passed in mm, and gets 0.013 in.
    /// </summary>
    public static TheoryData<bool, int, double, string, double> Additions() => new()
    {
        // inch, most per foot, needed mm, stack, error left (mm)
        { false, 4, 0.75, "0.70 + 0.05 mm", 0 },
        { false, 4, 0.35, "0.25 + 0.10 mm", 0 },
        { false, 4, 0.95, "0.70 + 0.25 mm", 0 },
        { false, 4, 2.37, "2.00 + 0.25 + 0.10 mm", 0.02 },
        { false, 4, 3.80, "3.00 + 0.70 + 0.10 mm", 0 },
        { false, 2, 1.85, "2.00 mm", -0.15 },
        { false, 4, 0.02, "none", 0.02 },
        { true, 4, 0.0127 * 25.4, "0.010 + 0.003 in", -0.0003 * 25.4 },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void The_stack_to_add_is_the_nearest_of_at_most_so_many_shims_fewest_first(bool inch, int most, double mm, string stack, double error)
    {
        var s = Stock(inch, most).ToAdd(mm, allowedErrorMm: 0.025);

        Assert.Equal(stack, s.Text());
        Assert.Equal(error, s.ErrorMm, 9);
        // The sign does not matter here: 0.02 left with no shims is accepted, -0.15 is a problem.
        Assert.Equal(Math.Abs(error) > 0.025, s.Problem is not null);
    }

    [Fact]
    public void Stock_that_falls_short_by_more_than_a_quarter_of_the_tolerance_is_reported()
    {
        var coarse = ShimStock.Create([1.0, 0.5], inch: false).Stock!;
        // One 1.00 is 0.20 off and one 0.50 is 0.30 off; the message gives the size of the error
        // without its sign.
        var s = coarse.ToAdd(0.8, allowedErrorMm: 0.025);
        Assert.Equal("1.00 mm", s.Text());
        Assert.Equal("No stack of the stock comes within 0.025 mm of 0.80 mm: 0.20 mm is left", s.Problem);
    }

    [Fact]
    public void Shims_come_out_from_those_under_the_feet_and_a_shortfall_is_said()
    {
        var under = new[] { 0.50, 0.20, 0.10 };
        var stock = Stock();

        var some = stock.ToRemove(0.30, 0.025, under);
        // All three shims make only 0.80, so they all come out and Problem tells the shortfall.
        var more = stock.ToRemove(0.90, 0.025, under);

        Assert.True(some.Remove);
        Assert.Equal("0.20 + 0.10 mm", some.Text());
        Assert.Null(some.Problem);
        Assert.Equal("0.50 + 0.20 + 0.10 mm", more.Text());
        Assert.Equal("Only 0.80 mm of shims under these feet, 0.90 mm must come out", more.Problem);
    }

    [Theory]
    [InlineData("", "The shim stock is empty: give at least one size")]
    [InlineData("0.1 0.2 0.1", "The size 0.1 mm is listed twice")]
    [InlineData("0.1 0 0.5", "A shim of 0 mm cannot be cut: sizes are more than 0 and at most 25 mm")]
    [InlineData("0.1 -0.2", "A shim of -0.2 mm cannot be cut: sizes are more than 0 and at most 25 mm")]
    [InlineData("0.1 thin", "\"thin\" is not a shim size")]
    public void A_stock_list_that_cannot_be_is_refused(string text, string said)
    {
        var (stock, refusal) = ShimStock.Parse(text, inch: false);
        Assert.Null(stock);
        Assert.Equal(said, refusal);
    }

    [Fact]
    public void A_stock_list_reads_back_as_it_was_written()
    {
        var (stock, _) = ShimStock.Parse("0.05, 0.1;0.25 1", inch: false);
        Assert.Equal("1 0.25 0.1 0.05", stock!.Write());
        Assert.Equal(stock.Write(), ShimStock.Parse(stock.Write(), false).Stock!.Write());
    }
}
