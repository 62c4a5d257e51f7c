using System.Globalization;
using System.Text.Encodings.Web;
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
            ? Text(value, PathOf(name))
            : throw Problem(PathOf(name), $"must be a text in quotes (got {Describe(value)})");
    }

    /// <summary>A string element's text; one that is not valid UTF-8 or holds a lone surrogate is a problem of its field.</summary>
    public string Text(JsonElement value, string field) =>
        TryText(value) ?? throw Problem(field, NotText);

    private const string NotText = "is not valid text: not UTF-8, or a lone surrogate such as \\ud800";

    private static string? TryText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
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

        throw Problem(PathOf(name), $"must be one of {string.Join(", ", choices.Select(c => "\"" + c.Text + "\""))} (got {Quote(text)})");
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
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? previous = null;
        foreach (var property in _element.EnumerateObject())
        {
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                var after = previous is null ? "" : $" (the field after \"{previous}\")";
                throw Problem(_path.Length == 0 ? "(file)" : _path, "a field name " + NotText + after);
            }

            if (!names.Contains(name, StringComparer.Ordinal))
            {
                var near = names.FirstOrDefault(n => Distance(n, name) <= 2);
                throw Problem(PathOf(Short(name)), "unknown field" + (near is null ? "" : $" (did you mean \"{near}\"?)"));
            }

            if (!seen.Add(name))
            {
                throw Problem(PathOf(name), "given twice; give each field once");
            }

            previous = name;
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

    /// <summary>A value as a message shows it: short, on one line, whatever the file holds.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => TryText(value) is { } text ? Quote(text) : "a text that is not UTF-8 or holds a lone surrogate",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        JsonValueKind.Number => DescribeNumber(value.GetRawText()),
        _ => value.GetRawText(),
    };

    private const int MaxEchoed = 40;

    /// <summary>A text in quotes, escaped so that it stays on one line, and cut when long.</summary>
    private static string Quote(string text)
    {
        var cut = text.Length > MaxEchoed;
        var keep = cut && char.IsHighSurrogate(text[MaxEchoed - 1]) ? MaxEchoed - 1 : MaxEchoed;
        // Escaped as a JSON string is, without the serialiser (whose reflection a trimmed build lacks).
        var quoted = "\"" + JsonEncodedText.Encode(cut ? text[..keep] : text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString() + "\"";
        return cut ? quoted[..^1] + "…\"" : quoted;
    }

    /// <summary>A field name as a path shows it: escaped and cut like a quoted text, without the quotes.</summary>
    private static string Short(string name)
    {
        var quoted = Quote(name);
        return quoted[1..^1];
    }

    private static string DescribeNumber(string raw)
    {
        if (raw.Length <= 20)
        {
            return raw;
        }

        // A number of hundreds of digits is written short; one beyond a double's range says so.
        return double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)
            ? Format(number)
            : "a number beyond ±1.8e308";
    }

    private static string Format(double value)
    {
        var size = Math.Abs(value);
        if (size < 1e15 && value == Math.Floor(value))
        {
            return value.ToString("0", CultureInfo.InvariantCulture);
        }

        return size >= 1e-6 && size < 1e9
            ? value.ToString("0.######", CultureInfo.InvariantCulture)
            : value.ToString("0.#########e0", CultureInfo.InvariantCulture);
    }
}
