using System.Globalization;

namespace Tornvik.Corrections;

/// <summary>
/// Reads the cold target as typed on the target card: directly ("-0.07 0.04 0 0": vertical offset in
/// mm and angle in mm/100 mm, then the horizontal pair, which may be left out), or one machine's
/// thermal figures ("250 steel 40 20": shaft height in mm, material or coefficient per °C, rise at the
/// front and rear feet in °C; the stationary machine adds the distances from the coupling to its
/// front and rear feet in mm). Numbers take a point or a comma.
/// </summary>
public static class TargetEntry
{
    /// <summary>A direct target, or why the text is not one.</summary>
    public static (AlignmentTarget? Target, string? Refusal) Direct(string text)
    {
        var (numbers, refusal) = Numbers(Words(text));
        if (refusal is not null)
        {
            return (null, refusal);
        }

        if (numbers.Count is not (2 or 4))
        {
            return (null, "Give the vertical offset and angle, and the horizontal ones if any: \"-0.07 0.04 0 0\"");
        }

        if (numbers.Any(n => Math.Abs(n) > 50))
        {
            return (null, "A target is at most 50 mm or 50 mm/100 mm");
        }

        var h = numbers.Count == 4 ? (numbers[2], numbers[3] / 100) : (0, 0);
        return (new AlignmentTarget(numbers[0], numbers[1] / 100, h.Item1, h.Item2, "entered"), null);
    }

    /// <summary>One machine's growth (and, for the stationary one, its feet distances), or why the text is not that.</summary>
    public static (MachineGrowth Growth, double FrontFootMm, double RearFootMm, string? Refusal) Machine(string text, bool stationary)
    {
        var words = Words(text);
        var who = stationary ? "Stationary machine" : "Movable machine";
        var wanted = stationary ? 6 : 4;
        var example = stationary ? "\"200 cast iron 50 25 150 400\"" : "\"250 steel 40 20\"";
        // "cast iron" is two words.
        var joined = new List<string>();
        for (var i = 0; i < words.Count; i++)
        {
            if (string.Equals(words[i], "cast", StringComparison.OrdinalIgnoreCase) && i + 1 < words.Count && string.Equals(words[i + 1], "iron", StringComparison.OrdinalIgnoreCase))
            {
                joined.Add("iron");
                i++;
            }
            else
            {
                joined.Add(words[i]);
            }
        }

        if (joined.Count != wanted)
        {
            return (default, 0, 0, $"{who}: give {(stationary ? "height, material or coefficient, two rises and the two feet distances" : "height, material or coefficient and two rises")}: {example}");
        }

        var material = joined[1].ToLowerInvariant() switch
        {
            "steel" => ShaftMaterial.Steel,
            "iron" => ShaftMaterial.CastIron,
            "aluminium" or "aluminum" => ShaftMaterial.Aluminium,
            _ => ShaftMaterial.Coefficient,
        };
        var numberWords = joined.Where((_, i) => i != 1 || material == ShaftMaterial.Coefficient).ToList();
        var (n, refusal) = Numbers(numberWords);
        if (refusal is not null)
        {
            return (default, 0, 0, $"{who}: {refusal}; the material is steel, cast iron, aluminium or a coefficient such as 12e-6");
        }

        var growth = material == ShaftMaterial.Coefficient
            ? new MachineGrowth(n[0], material, n[1], n[2], n[3])
            : MachineGrowth.Of(material, n[0], n[^(stationary ? 4 : 2)], n[^(stationary ? 3 : 1)]);
        var problem = growth.Problem(who);
        return problem is not null
            ? (default, 0, 0, problem)
            : (growth, stationary ? n[^2] : 0, stationary ? n[^1] : 0, null);
    }

    private static List<string> Words(string text) =>
        (text ?? string.Empty).Split([' ', '\t', ';', '/'], StringSplitOptions.RemoveEmptyEntries).ToList();

    private static (List<double> Numbers, string? Refusal) Numbers(IEnumerable<string> words)
    {
        var list = new List<double>();
        foreach (var w in words)
        {
            if (!double.TryParse(w.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            {
                return (list, "\"" + w + "\" is not a number");
            }

            list.Add(v);
        }

        return (list, null);
    }
}
