/*
 * Feeds JsonFileSettingsStore generated files: well formed, damaged in one place, or plain noise.
 * Build writes a JSON object and notes where its entries close; Damaged breaks such a file at a
 * known position, and AssertKept compares that position with the closing marks to tell which
 * entries must survive. Open writes the bytes to the one settings path of the test instance and
 * builds a store on it, so samples must run one after another, hence threads: 1.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CsCheck;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Settings;

/// <summary>Random and damaged settings files: the store never throws and keeps every entry that stands whole before the damage.</summary>
public sealed class SettingsFilePropertyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-settings-prop-" + Guid.NewGuid().ToString("N"));

    public SettingsFilePropertyTests() => Directory.CreateDirectory(_folder);

    private string FilePath => Path.Combine(_folder, "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A well-formed file and, per entry, the index of the ',' or '}' that closes it.</summary>
    internal sealed record SettingsFile(byte[] Bytes, int[] Ends, (string Key, object Value)[] Entries);

    // Keys are one letter repeated, each letter and length its own: no single damaged byte turns
    // a later key into an earlier one, which would rightly replace its value.
    private static readonly Gen<object> Value = Gen.OneOf(
        Gen.Int.Select(i => (object)i),
        Gen.String[Gen.Char["aZ09 \"\\/\t\n\u00e5\u00f8\u00e9\u20ac\u4e2d{}[]:,"], 0, 12].Select(s => (object)s));

    /// <summary>
    /// The gaps are one after '{', three per entry (before the colon, after it, after the value)
    /// and one after the closing '}': 3n + 2, or 8 for two values. Build indexes them by that
    /// scheme, so the two must change together.
    /// </summary>
    private static readonly Gen<SettingsFile> WellFormed =
        from values in Value.Array[1, 10]
        from gaps in Gen.String[Gen.Char[" \n\t"], 0, 2].Array[3 * values.Length + 2]
        from raw in Gen.Bool
        select Build(values, gaps, raw);

    private static SettingsFile Build(object[] values, string[] gaps, bool rawUtf8)
    {
        // The default encoder writes å as an escape and the relaxed one as raw UTF-8, so the store
        // meets both spellings of a value.
        var options = new JsonSerializerOptions { Encoder = rawUtf8 ? JavaScriptEncoder.UnsafeRelaxedJsonEscaping : JavaScriptEncoder.Default };
        var text = new StringBuilder("{" + gaps[0]);
        var ends = new int[values.Length];
        var entries = new (string, object)[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var key = new string((char)('a' + i), i + 1);
            entries[i] = (key, values[i]);
            text.Append(JsonSerializer.Serialize(key)).Append(gaps[(3 * i) + 1]).Append(':').Append(gaps[(3 * i) + 2]);
            text.Append(values[i] is int n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : JsonSerializer.Serialize((string)values[i], options));
            text.Append(gaps[(3 * i) + 3]);
            // The length so far is the index of the mark appended next, counted in bytes because a
            // raw € takes three. For {"a":5} without gaps it is 6, where the '}' stands.
            ends[i] = Encoding.UTF8.GetByteCount(text.ToString());
            text.Append(i == values.Length - 1 ? '}' : ',');
        }

        text.Append(gaps[^1]);
        return new SettingsFile(Encoding.UTF8.GetBytes(text.ToString()), ends, entries);
    }

    /// <summary>A file cut short, or with one byte replaced, added or taken away at a position; the position is the first fault.</summary>
    internal static readonly Gen<(byte[] Bytes, int Fault, SettingsFile Original)> Damaged =
        from file in WellFormed
        from kind in Gen.Int[0, 3]
        from at in Gen.Int[0, file.Bytes.Length - 1]
        from b in Gen.Byte
        select (kind switch
        {
            0 => file.Bytes[..at],
            1 => [.. file.Bytes[..at], b, .. file.Bytes[(at + 1)..]],
            2 => [.. file.Bytes[..at], b, .. file.Bytes[at..]],
            _ => [.. file.Bytes[..at], .. file.Bytes[(at + 1)..]],
        }, at, file);

    /// <summary>
    /// Up to 40 JSON pieces in random order, then up to three random bytes that may break the
    /// UTF-8. 2147483648 is one more than an int holds, and the d800 and dc00 escapes are halves of
    /// a surrogate pair.
    /// </summary>
    private static readonly Gen<byte[]> Fragments = Gen.OneOf(
            Gen.Const("{"), Gen.Const("}"), Gen.Const("["), Gen.Const("]"), Gen.Const(":"), Gen.Const(","), Gen.Const("\""),
            Gen.Const("\"key_length_unit\""), Gen.Const("\\ud800"), Gen.Const("\\udc00"), Gen.Const("\\u"), Gen.Const("\\"),
            Gen.Const("1"), Gen.Const("-"), Gen.Const("1e999"), Gen.Const("2147483648"), Gen.Const("true"), Gen.Const("null"),
            Gen.Const(" "), Gen.Const("/*"), Gen.Const("\u00e5"), Gen.String[0, 4])
        .Array[0, 40]
        .Select(parts => Encoding.UTF8.GetBytes(string.Concat(parts)))
        .SelectMany(bytes => Gen.Byte.Array[0, 3].Select(extra => bytes.Concat(extra).ToArray()));

    [Fact]
    public void A_well_formed_file_is_read_whole_without_a_warning()
    {
        WellFormed.Sample(
            file =>
            {
                var (store, log) = Open(file.Bytes);
                // With the file length as the fault, every closing mark lies before it and the
                // whole file is compared.
                AssertKept(store, file, file.Bytes.Length);
                Assert.Empty(log.Entries);
                Assert.Null(store.SetAsidePath);
            },
            iter: 500, threads: 1);
    }

    [Fact]
    public void A_damaged_file_never_throws_and_keeps_every_entry_that_stands_whole_before_the_damage()
    {
        Damaged.Sample(
            d =>
            {
                var (store, log) = Open(d.Bytes);
                AssertKept(store, d.Original, d.Fault);
                // An empty log is allowed too: a replaced byte may equal the old one, or the
                // damage may leave valid JSON.
                Assert.True(log.Entries.Count <= 1, string.Join("\n", log.Entries.Select(e => e.Message)));
                Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
                Assert.Equal(log.Entries.Count == 1, store.SetAsidePath is not null);
            },
            iter: 3000, threads: 1);
    }

    [Fact]
    public void A_random_file_never_throws_and_is_either_read_cleanly_or_set_aside_with_one_warning()
    {
        Gen.OneOf(Gen.Byte.Array[0, 300], Fragments).Sample(
            bytes =>
            {
                var (store, log) = Open(bytes);
                Assert.True(log.Entries.Count <= 1);
                Assert.Equal(log.Entries.Count == 1, store.SetAsidePath is not null);
                // Setting a file aside takes it from its old path, so it is still there exactly
                // when nothing was set aside.
                Assert.Equal(store.SetAsidePath is null, File.Exists(FilePath));
            },
            iter: 3000, threads: 1);
    }

    private static void AssertKept(JsonFileSettingsStore store, SettingsFile file, int fault)
    {
        // Ends rise, so the loop can stop at the first entry not closed before the fault. A fault
        // on the mark itself proves nothing: with {"a":5} cut at 6, the number might have gone on.
        for (var i = 0; i < file.Entries.Length && file.Ends[i] < fault; i++)
        {
            var (key, value) = file.Entries[i];
            if (value is int n)
            {
                // The fallback differs from the expected number, so a missing key can't pass for a
                // stored 0.
                Assert.Equal(n, store.GetInt(key, n == 0 ? 1 : 0));
            }
            else
            {
                // The generator's alphabet has no parentheses, so no generated value equals this
                // fallback.
                Assert.Equal((string)value, store.GetString(key, "(missing)"));
            }
        }
    }

    private (JsonFileSettingsStore Store, CapturingLogSink Log) Open(byte[] bytes)
    {
        // Clears what the previous sample left, files set aside included, so the folder holds just
        // the file written next.
        foreach (var old in Directory.EnumerateFiles(_folder))
        {
            File.Delete(old);
        }

        File.WriteAllBytes(FilePath, bytes);
        var p = new TestPlatform();
        return (new JsonFileSettingsStore(FilePath, p.Log, p.Time), p.LogSink);
    }
}
