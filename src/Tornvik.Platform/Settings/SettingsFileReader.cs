using System.Text.Json;

namespace Tornvik.Platform.Settings;

/// <summary>
/// Reads the settings file's bytes entry by entry, keeping every entry that stands whole before
/// the first fault. It never throws: whatever the bytes hold, the result is the entries read and,
/// when the file was not a clean object of integers and strings, a short description of what was
/// wrong with it.
/// </summary>
internal static class SettingsFileReader
{
    /// <summary>A settings file is a few hundred bytes; beyond this it is read as if cut short here.</summary>
    public const int MaxBytes = 1 << 20;

    private const int MaxNamesListed = 10;

    private static readonly JsonReaderOptions Options = new() { MaxDepth = 64 };

    /// <summary>Sets every readable entry of <paramref name="json"/> into <paramref name="values"/>; returns null for a good file, else the problem.</summary>
    public static string? Read(ReadOnlySpan<byte> json, SettingsValues values)
    {
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            // A file saved by an editor that writes a byte-order mark is still a good file.
            json = json[3..];
        }

        // Not the final block: a number or literal at the very end of a file cut short is then
        // incomplete rather than a whole value, so "key": 12 of a cut "key": 1234 is not kept.
        var reader = new Utf8JsonReader(json, isFinalBlock: false, new JsonReaderState(Options));
        var skipped = new Skipped();
        string? fault;
        try
        {
            fault = ReadObject(ref reader, values, skipped);
        }
        catch (JsonException ex)
        {
            fault = "not valid JSON: " + FirstSentence(ex.Message);
        }

        var problems = new List<string>(3);
        if (fault is not null)
        {
            problems.Add(fault);
        }

        var (wrong, unreadable) = (skipped.Wrong, skipped.Unreadable);
        if (wrong.Count > 0)
        {
            var listed = string.Join(", ", wrong.Take(MaxNamesListed));
            problems.Add("wrongly typed values for " + listed + (wrong.Count > MaxNamesListed ? $" and {wrong.Count - MaxNamesListed} more" : ""));
        }

        if (unreadable > 0)
        {
            problems.Add($"{unreadable} {(unreadable == 1 ? "entry" : "entries")} with text that is not valid UTF-8 or holds a lone surrogate");
        }

        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    private static string? ReadObject(ref Utf8JsonReader reader, SettingsValues values, Skipped skipped)
    {
        if (!reader.Read())
        {
            return "empty";
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return $"a JSON {Describe(reader.TokenType)} instead of an object";
        }

        while (true)
        {
            if (!reader.Read())
            {
                return "cut short";
            }

            if (reader.TokenType == JsonTokenType.EndObject)
            {
                break;
            }

            var name = TryGetString(ref reader);
            if (!reader.Read())
            {
                return "cut short";
            }

            switch (reader.TokenType)
            {
                case JsonTokenType.Number when reader.TryGetInt32(out var i):
                    if (name is null)
                    {
                        skipped.Unreadable++;
                    }
                    else
                    {
                        values.Set(name, i);
                    }

                    break;
                case JsonTokenType.String:
                    var text = TryGetString(ref reader);
                    if (name is null || text is null)
                    {
                        skipped.Unreadable++;
                    }
                    else
                    {
                        values.Set(name, text);
                    }

                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    if (!reader.TrySkip())
                    {
                        return "cut short";
                    }

                    skipped.Add(name);
                    break;
                default:
                    skipped.Add(name);
                    break;
            }
        }

        // Anything but white space after the object is a fault of its own; the reader throws on it.
        return reader.Read() ? "more than one JSON value" : null;
    }

    /// <summary>The token's text, or null when it is not valid UTF-8 or holds a lone surrogate escape.</summary>
    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Entries left out: wrongly typed ones by name, those whose name cannot be read counted.</summary>
    private sealed class Skipped
    {
        public List<string> Wrong { get; } = [];

        public int Unreadable { get; set; }

        public void Add(string? name)
        {
            if (name is null)
            {
                Unreadable++;
            }
            else
            {
                Wrong.Add(name);
            }
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "array",
        JsonTokenType.String => "string",
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString().ToLowerInvariant(),
    };

    /// <summary>The reader's explanation without the position it repeats in its own counting.</summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
