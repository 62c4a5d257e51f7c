using System.Globalization;
using System.Text.Json;

namespace Tornvik.Simulation.Scenarios;

/// <summary>
/// Reads the fields of one JSON object with their path, so that every problem names the field:
/// a wrong type, a value out of range, a missing field, or a field that is not known at all.
/// </summary>
internal sealed class JsonFields
{
    private readonly JsonElement _element;
    private readonly string _source;
    private readonly string _path;

    public JsonFields(JsonElement element, string source, string path)
    {
        _element = element;
        _source = source;
        _path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Problem(path.Length == 0 ? "(file)" : path, $"must be an object {{ ... }} (got {Describe(element)})");
        }
    }

    public string PathOf(string name) => _path.Length == 0 ? name : _path + "." + name;

    public ScenarioException Problem(string field, string problem) => new(_source, field, problem);

    public bool Has(string name) => _element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

    private bool TryGet(string name, out JsonElement value)
    {
        return _element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    public double Number(string name, double fallback, double min = double.NegativeInfinity, double max = double.PositiveInfinity, bool minExclusive = false) =>
        TryGet(name, out _) ? RequiredNumber(name, min, max, minExclusive) : fallback;

    public double? OptionalNumber(string name, double min = double.NegativeInfinity, double max = double.PositiveInfinity, bool minExclusive = false) =>
        TryGet(name, out _) ? RequiredNumber(name, min, max, minExclusive) : null;

    public double RequiredNumber(string name, double min = double.NegativeInfinity, double max = double.PositiveInfinity, bool minExclusive = false, string? what = null)
    {
        var field = PathOf(name);
        if (!TryGet(name, out var value))
        {
            throw Problem(field, "missing" + (what is null ? "" : $" ({what})"));
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            throw Problem(field, $"must be a number (got {Describe(value)})");
        }

        var tooLow = minExclusive ? number <= min : number < min;
        if (tooLow)
        {
            throw Problem(field, $"must be {(minExclusive ? "greater than" : "at least")} {Format(min)} (got {Format(number)})");
        }

        if (number > max)
        {
            throw Problem(field, $"must be at most {Format(max)} (got {Format(number)})");
        }

        return number;
    }

    public int Integer(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        var field = PathOf(name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var number))
        {
            throw Problem(field, $"must be a whole number (got {Describe(value)})");
        }

        if (number < min || number > max)
        {
            throw Problem(field, $"must be from {Format(min)} to {Format(max)} (got {Format(number)})");
        }

        return (int)number;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Problem(PathOf(name), $"must be true or false (got {Describe(value)})"),
        };
    }

    public string? String(string name)
    {
        if (!TryGet(name, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw Problem(PathOf(name), $"must be a text in quotes (got {Describe(value)})");
    }

    /// <summary>One of a fixed set of texts, mapped to its value.</summary>
    public T Choice<T>(string name, T fallback, params (string Text, T Value)[] choices)
    {
        var text = String(name);
        if (text is null)
        {
            return fallback;
        }

        foreach (var (t, v) in choices)
        {
            if (t == text)
            {
                return v;
            }
        }

        throw Problem(PathOf(name), $"must be one of {string.Join(", ", choices.Select(c => "\"" + c.Text + "\""))} (got \"{text}\")");
    }

    /// <summary>A field that must be one of a fixed set of texts.</summary>
    public T RequiredChoice<T>(string name, string what, params (string Text, T Value)[] choices) =>
        Has(name) ? Choice(name, default(T)!, choices) : throw Problem(PathOf(name), $"missing ({what})");

    /// <summary>An element of one of this object's lists, read as an object of its own.</summary>
    public JsonFields Element(JsonElement element, string path) => new(element, _source, path);

    public JsonFields? Object(string name) => TryGet(name, out var value) ? new JsonFields(value, _source, PathOf(name)) : null;

    public JsonFields RequiredObject(string name, string what) =>
        Object(name) ?? throw Problem(PathOf(name), $"missing ({what})");

    /// <summary>The elements of an array field with their paths; none when the field is absent.</summary>
    public IEnumerable<(JsonElement Element, string Path)> Array(string name)
    {
        if (!TryGet(name, out var value))
        {
            return [];
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Problem(PathOf(name), $"must be a list [ ... ] (got {Describe(value)})");
        }

        var path = PathOf(name);
        return value.EnumerateArray().Select((e, i) => (e, $"{path}[{i}]")).ToList();
    }

    /// <summary>
    /// Refuses any field but these, before anything is read: a misspelt name must not pass
    /// silently, nor hide behind a complaint about the field it was meant to be.
    /// </summary>
    public void Expect(params string[] names)
    {
        foreach (var property in _element.EnumerateObject())
        {
            if (!names.Contains(property.Name, StringComparer.Ordinal))
            {
                var near = names.FirstOrDefault(n => Distance(n, property.Name) <= 2);
                throw Problem(PathOf(property.Name), "unknown field" + (near is null ? "" : $" (did you mean \"{near}\"?)"));
            }
        }
    }

    private static int Distance(string a, string b)
    {
        a = a.ToUpperInvariant();
        b = b.ToUpperInvariant();
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "\"" + value.GetString() + "\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => value.GetRawText(),
    };

    private static string Format(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);
}
