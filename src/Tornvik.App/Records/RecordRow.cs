using System.Data.Common;
using System.Globalization;

namespace Tornvik.Records;

/// <summary>
/// One row of a records file, read column by column with each value checked for its kind and
/// range: the file may have been written by anything, and a value the program would never store
/// is reported as <see cref="UnreadableRecordException"/> naming its column, never cast blindly.
/// </summary>
internal readonly struct RecordRow(DbDataReader reader)
{
    // A kilometre in millimetres: far beyond any machine, well inside a float.
    private const double LengthLimit = 1e6;

    /// <summary>A row's id.</summary>
    public long Id(int i) => Integer(i);

    /// <summary>An integer column's value, within <paramref name="min"/> to <paramref name="max"/>.</summary>
    public long Integer(int i, long min = long.MinValue, long max = long.MaxValue)
    {
        var value = Value(i);
        if (value is long v && v >= min && v <= max)
        {
            return v;
        }

        throw Unreadable(i, value, min == long.MinValue ? "a whole number" : string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"));
    }

    /// <summary>A class of a result: -3 to 3, never 0.</summary>
    public int ToleranceClass(int i)
    {
        var v = (int)Integer(i, -3, 3);
        return v != 0 ? v : throw Unreadable(i, 0L, "a class from -3 to 3 other than 0");
    }

    /// <summary>An integer column holding a member of <typeparamref name="T"/>.</summary>
    public T Member<T>(int i)
        where T : struct, Enum
    {
        var value = Value(i);
        if (value is long v && v is >= int.MinValue and <= int.MaxValue && Enum.IsDefined(typeof(T), (int)v))
        {
            return (T)Enum.ToObject(typeof(T), (int)v);
        }

        throw Unreadable(i, value, "one of " + string.Join(", ", Enum.GetValues<T>().Select(m => Convert.ToInt32(m, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>Like <see cref="Member{T}"/>, null for NULL.</summary>
    public T? OptionalMember<T>(int i)
        where T : struct, Enum => reader.IsDBNull(i) ? null : Member<T>(i);

    /// <summary>A length, slope or limit: NULL as not-a-number, else a finite number within a kilometre.</summary>
    public float Real(int i)
    {
        var value = Value(i);
        double? d = value switch
        {
            DBNull => double.NaN,
            long l => l,
            double x => x,
            _ => null,
        };
        if (d is { } v && (double.IsNaN(v) || Math.Abs(v) <= LengthLimit))
        {
            return (float)v;
        }

        throw Unreadable(i, value, "a number within ±1000000");
    }

    /// <summary>Like <see cref="Real"/>, null for NULL, and never below zero.</summary>
    public float? OptionalPositive(int i)
    {
        if (reader.IsDBNull(i))
        {
            return null;
        }

        var v = Real(i);
        return v >= 0 ? v : throw Unreadable(i, reader.GetValue(i), "a number from 0 up");
    }

    /// <summary>A text column.</summary>
    public string Text(int i)
    {
        var value = reader.GetValue(i);
        return value as string ?? throw Unreadable(i, value, "a text");
    }

    /// <summary>A text column that may be NULL (empty then).</summary>
    public string OptionalText(int i) => reader.IsDBNull(i) ? string.Empty : Text(i);

    /// <summary>A global id, or an empty one for NULL (a job saved before there were any).</summary>
    public Guid OptionalGuid(int i)
    {
        if (reader.IsDBNull(i))
        {
            return Guid.Empty;
        }

        var text = Text(i);
        return Guid.TryParse(text, out var g) ? g : throw Unreadable(i, text, "a global id");
    }

    /// <summary>Like <see cref="Time"/>, null for NULL.</summary>
    public DateTimeOffset? OptionalTime(int i) => reader.IsDBNull(i) ? null : Time(i);

    /// <summary>A time as the store writes it (ISO 8601 with an offset or Z).</summary>
    public DateTimeOffset Time(int i)
    {
        var text = Text(i);
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)
            ? t
            : throw Unreadable(i, text, "a date and time");
    }

    // SQLite gives every integer as a long and every real as a double; a plant's server gives each
    // in the width of its column (INTEGER, REAL): both read alike.
    private object Value(int i) => reader.GetValue(i) switch
    {
        int v => (long)v,
        short v => (long)v,
        float v => (double)v,
        var v => v,
    };

    private UnreadableRecordException Unreadable(int i, object value, string expected)
    {
        var shown = value switch
        {
            DBNull => "nothing",
            string s => "\"" + (s.Length > 40 ? s[..40] + "…" : s).ReplaceLineEndings(" ") + "\"",
            byte[] b => string.Create(CultureInfo.InvariantCulture, $"{b.Length} bytes of data"),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        return new UnreadableRecordException($"{reader.GetName(i)} holds {shown}, not {expected}");
    }
}
