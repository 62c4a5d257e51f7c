using System.Globalization;

namespace Tornvik.Corrections;

/// <summary>
/// The precut shims to put under (or take from under) a pair of feet: their sizes in the stock's
/// unit, largest first, what they add up to in mm, and the error left against the thickness needed.
/// <see cref="Problem"/> says why the stack falls short, when it does.
/// </summary>
public sealed record ShimStack(bool Remove, IReadOnlyList<double> Sizes, double TotalMm, double ErrorMm, bool Inch, string? Problem)
{
    /// <summary>"0.50 + 0.20 + 0.05 mm" (or in inches), "none" for an empty stack.</summary>
    public string Text()
    {
        if (Sizes.Count == 0)
        {
            return "none";
        }

        var format = Inch ? "0.000" : "0.00";
        return string.Join(" + ", Sizes.Select(s => s.ToString(format, CultureInfo.InvariantCulture))) + (Inch ? " in" : " mm");
    }
}
