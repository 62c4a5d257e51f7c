using System.Globalization;

namespace Tornvik.Corrections;

/// <summary>
/// The precut shim sizes on hand (in mm, or in inches for inch mode) and the most shims that may go
/// under one foot; chooses the stack that comes nearest a needed thickness.
/// </summary>
public sealed class ShimStock
{
    public const int DefaultMostPerFoot = 4;

    /// <summary>Common precut stainless sizes in mm.</summary>
    public static IReadOnlyList<double> DefaultMm { get; } = [0.05, 0.10, 0.20, 0.25, 0.40, 0.50, 0.70, 1.00, 2.00, 3.00];

    /// <summary>Common precut sizes in inches.</summary>
    public static IReadOnlyList<double> DefaultInch { get; } = [0.001, 0.002, 0.003, 0.005, 0.010, 0.015, 0.020, 0.025, 0.050, 0.075, 0.100, 0.125];

    private ShimStock(IReadOnlyList<double> sizes, bool inch, int mostPerFoot)
    {
        Sizes = sizes;
        Inch = inch;
        MostPerFoot = mostPerFoot;
    }

    /// <summary>The sizes, largest first, in the stock's unit.</summary>
    public IReadOnlyList<double> Sizes { get; }

    public bool Inch { get; }

    public int MostPerFoot { get; }

    private double ToMm(double size) => Inch ? size * 25.4 : size;

    /// <summary>The stock, or why it is refused: empty, a size twice, a size of zero or less, or too many shims per foot.</summary>
    public static (ShimStock? Stock, string? Refusal) Create(IEnumerable<double> sizes, bool inch, int mostPerFoot = DefaultMostPerFoot)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        var list = sizes.ToList();
        var unit = inch ? "in" : "mm";
        if (list.Count == 0)
        {
            return (null, "The shim stock is empty: give at least one size");
        }

        var bad = list.FirstOrDefault(s => !(s > 0) || !double.IsFinite(s) || s > (inch ? 1 : 25));
        if (list.Any(s => !(s > 0) || !double.IsFinite(s) || s > (inch ? 1 : 25)))
        {
            return (null, string.Create(CultureInfo.InvariantCulture, $"A shim of {bad} {unit} cannot be cut: sizes are more than 0 and at most {(inch ? 1 : 25)} {unit}"));
        }

        var twice = list.GroupBy(s => Math.Round(s, 6)).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null)
        {
            return (null, string.Create(CultureInfo.InvariantCulture, $"The size {twice.Key} {unit} is listed twice"));
        }

        if (mostPerFoot is < 1 or > 8)
        {
            return (null, "At most 1 to 8 shims per foot");
        }

        return (new ShimStock(list.OrderByDescending(s => s).ToArray(), inch, mostPerFoot), null);
    }

    /// <summary>Reads a stock list written as sizes separated by spaces, commas or semicolons ("0.05 0.1 0.2").</summary>
    public static (ShimStock? Stock, string? Refusal) Parse(string text, bool inch, int mostPerFoot = DefaultMostPerFoot)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sizes = new List<double>();
        foreach (var part in text.Split([' ', ',', ';', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var size))
            {
                return (null, "\"" + part + "\" is not a shim size");
            }

            sizes.Add(size);
        }

        return Create(sizes, inch, mostPerFoot);
    }

    /// <summary>The list written back as <see cref="Parse"/> reads it.</summary>
    public string Write() => string.Join(" ", Sizes.Select(s => s.ToString("0.###", CultureInfo.InvariantCulture)));

    /// <summary>
    /// The stack of at most <see cref="MostPerFoot"/> stock shims nearest <paramref name="mm"/>
    /// (fewest shims among equals), with the problem when even that is further from it than
    /// <paramref name="allowedErrorMm"/> (a quarter of the tolerance).
    /// </summary>
    public ShimStack ToAdd(double mm, double allowedErrorMm)
    {
        var best = Nearest(Sizes, mm, MostPerFoot, withRepeats: true);
        return Stack(false, best, mm, allowedErrorMm, null);
    }

    /// <summary>
    /// The shims to take out from under a foot to lower it by <paramref name="mm"/>: a choice among
    /// those under it when they are known (<paramref name="under"/>, in the stock's unit), else among
    /// stock sizes as if any were there. Says so when the shims under the foot are not enough.
    /// </summary>
    public ShimStack ToRemove(double mm, double allowedErrorMm, IReadOnlyList<double>? under)
    {
        if (under is null)
        {
            return Stack(true, Nearest(Sizes, mm, MostPerFoot, withRepeats: true), mm, allowedErrorMm, null);
        }

        var best = Nearest(under.OrderByDescending(s => s).ToArray(), mm, under.Count, withRepeats: false);
        var all = under.Sum(ToMm);
        string? shortOf = all + allowedErrorMm < mm
            ? string.Create(CultureInfo.InvariantCulture, $"Only {all:0.00} mm of shims under these feet, {mm:0.00} mm must come out")
            : null;
        return Stack(true, best, mm, allowedErrorMm, shortOf);
    }

    private ShimStack Stack(bool remove, double[] sizes, double mm, double allowed, string? problem)
    {
        var total = sizes.Sum(ToMm);
        var error = mm - total;
        if (problem is null && Math.Abs(error) > allowed + 1e-9)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"No stack of the stock comes within {allowed:0.000} mm of {mm:0.00} mm: {Math.Abs(error):0.00} mm is left");
        }

        return new ShimStack(remove, sizes, total, error, Inch, problem);
    }

    // Every multiset (or subset) of up to `most` sizes, nearest the thickness; fewer shims win a tie.
    private double[] Nearest(IReadOnlyList<double> sizes, double mm, int most, bool withRepeats)
    {
        var best = Array.Empty<double>();
        var bestError = Math.Abs(mm);
        var chosen = new List<double>();
        void Visit(int from, double total)
        {
            var error = Math.Abs(mm - total);
            if (error < bestError - 1e-9 || (Math.Abs(error - bestError) <= 1e-9 && chosen.Count < best.Length))
            {
                (best, bestError) = (chosen.ToArray(), error);
            }

            if (chosen.Count == most || total > mm + bestError)
            {
                return;
            }

            for (var i = from; i < sizes.Count; i++)
            {
                chosen.Add(sizes[i]);
                Visit(withRepeats ? i : i + 1, total + ToMm(sizes[i]));
                chosen.RemoveAt(chosen.Count - 1);
            }
        }

        Visit(0, 0);
        return best;
    }
}
