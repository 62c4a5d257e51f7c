/*
 * Tests the settings store on real files in a temporary folder, above all how it copes with
 * damaged ones. Values that are set stay in memory until Flush writes them, so the tests open a
 * second store on the same path to see what reached the disk. A damaged file is moved aside, what
 * could be read from it is kept, and one warning is logged. The platform in _p supplies the log
 * and the clock, and its LogSink shows whether a warning was given.
 */
using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Settings;

public sealed class JsonFileSettingsStoreTests : IDisposable
{
    private readonly TestPlatform _p = new();
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's files; Dispose
    /// removes the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-settings-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_folder, "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Values_survive_a_flush_and_a_new_store_on_the_same_file()
    {
        var a = Open();
        a.SetInt("key_autosave", 1);
        a.SetString("key_serialno", "Tornvik \"Ø\" 7");
        a.SetInt("key_length_unit", -3);
        a.SetString("key_length_unit", "replaced"); // one value per key
        a.Flush();

        var b = Open();
        Assert.Equal(1, b.GetInt("key_autosave"));
        Assert.Equal("Tornvik \"Ø\" 7", b.GetString("key_serialno"));
        Assert.Equal("replaced", b.GetString("key_length_unit"));
        Assert.Equal(9, b.GetInt("key_length_unit", 9)); // a string is not an int
        Assert.False(b.HasKey("missing"));
        Assert.Equal("dflt", b.GetString("missing", "dflt"));
        Assert.Empty(_p.LogSink.Entries);
        // Flush writes through a temporary file beside the real one, and a flush that succeeds
        // must not leave it behind.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Nothing_reaches_the_file_before_a_flush()
    {
        var a = Open();
        a.SetInt("x", 5);
        Assert.False(File.Exists(FilePath));
        Assert.False(Open().HasKey("x"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(_folder);
        // The mark puts three bytes before the brace that are not JSON, so the store has to step
        // over them. The stored 0 differs from the default of 7, so reading 0 shows that the value
        // came from the file.
        File.WriteAllText(FilePath, "{\"key_autosave\": 0}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(0, Open().GetInt("key_autosave", 7));
        Assert.Empty(_p.LogSink.Entries);
    }

    [Fact]
    public void A_missing_file_gives_defaults_without_a_warning()
    {
        var s = Open();
        Assert.Equal(4, s.GetInt("anything", 4));
        Assert.Empty(_p.LogSink.Entries);
    }

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Joins text and raw bytes, because encoding a string cannot yield the invalid UTF-8 that some
    /// cases need. A call with a single string binds to the overload above, so the inner call does
    /// not come back here.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is byte[] b ? b : Bytes((string)p)).ToArray();

    /// <summary>
    /// A value of "-" means that the key must be absent. Damage within one entry, such as a wrong
    /// type or a text that is not UTF-8, costs only that entry, and later keys are still read. A
    /// cut or nesting that is too deep ends the reading at that point. The 12 in "cut inside a
    /// number" is dropped although it would parse, since more digits may have followed.
    /// </summary>
    public static TheoryData<string, byte[], string[]> BadFiles => new()
    {
        // name, file content, the entries that must still be read ("key=value": a number, or "text")
        { "empty", [], [] },
        { "white space only", Bytes(" \n\t "), [] },
        { "cut inside a key", Bytes("""{"key_length_unit": 1, "key_serial"""), ["key_length_unit=1"] },
        { "cut inside a number", Bytes("""{"key_length_unit": 1, "key_autosave": 12"""), ["key_length_unit=1", "key_autosave=-"] },
        { "cut inside a literal", Bytes("""{"key_length_unit": 1, "key_autosave": tr"""), ["key_length_unit=1", "key_autosave=-"] },
        { "cut inside a text", Bytes("""{"key_serialno": "T7", "key_name": "Pump"""), ["key_serialno=\"T7\"", "key_name=-"] },
        { "cut after a comma", Bytes("""{"key_length_unit": 1,"""), ["key_length_unit=1"] },
        { "not JSON", Bytes("key_autosave=1"), [] },
        { "an array", Bytes("[1, 2, 3]"), [] },
        { "a bare text", Bytes("\"settings\""), [] },
        { "wrongly typed values", Bytes("""{"key_autosave": true, "key_first_time": 2.5, "key_length_unit": 2, "big": 99999999999, "o": {"a": [1]}, "n": null}"""), ["key_length_unit=2", "key_autosave=-", "big=-", "o=-", "n=-"] },
        { "a key that is not UTF-8", Bytes("""{"key_length_unit": 1, "key_""", new byte[] { 0xFF }, "\": 1}"), ["key_length_unit=1"] },
        { "a text that is not UTF-8", Bytes("""{"key_serialno": "T""", new byte[] { 0xC3, 0x28 }, "\", \"key_length_unit\": 1}"), ["key_serialno=-", "key_length_unit=1"] },
        { "a lone surrogate in a text", Bytes("""{"key_serialno": "\ud800", "key_length_unit": 1}"""), ["key_serialno=-", "key_length_unit=1"] },
        { "a lone surrogate in a key", Bytes("""{"key_length_unit": 1, "\udc00x": 2, "key_autosave": 0}"""), ["key_length_unit=1", "key_autosave=0"] },
        { "deep nesting", Bytes("""{"key_length_unit": 1, "deep": """ + new string('[', 5000) + new string(']', 5000) + ", \"key_autosave\": 0}"), ["key_length_unit=1", "key_autosave=-"] },
        { "more after the object", Bytes("""{"key_length_unit": 1} {"key_autosave": 0}"""), ["key_length_unit=1", "key_autosave=-"] },
        { "larger than a megabyte", Bytes("{\"key_length_unit\": 1, \"pad\": \"" + new string('x', 2 << 20) + "\"}"), ["key_length_unit=1", "pad=-"] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_keeps_what_stands_whole_before_the_fault_is_moved_aside_and_warned_about_once(string name, byte[] content, string[] kept)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(FilePath, content);

        var s = Open();

        // Splits at the first equals sign: "key_autosave=-" becomes the key "key_autosave" and the
        // value "-".
        foreach (var (key, value) in kept.Select(k => (k[..k.IndexOf('=')], k[(k.IndexOf('=') + 1)..])))
        {
            switch (value)
            {
                case "-":
                    Assert.False(s.HasKey(key), $"{name}: {key} should not be read");
                    break;
                // A value in quotes stands for a text and is compared without them. The defaults,
                // "(missing)" here and −1 below, are not among the expected values, so an entry
                // that was not read fails the comparison.
                case ['"', .., '"']:
                    Assert.Equal(value[1..^1], s.GetString(key, "(missing)"));
                    break;
                default:
                    Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), s.GetInt(key, -1));
                    break;
            }
        }

        Assert.False(File.Exists(FilePath), name);
        Assert.NotNull(s.SetAsidePath);
        // The file set aside must hold the same bytes as before, so that what could not be read
        // can still be recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(s.SetAsidePath!));
        var warning = Assert.Single(_p.LogSink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // Emptied so that the last check sees only what the flush and the reopening log, which
        // must be nothing.
        _p.LogSink.Clear();

        // The store goes on working, and the next flush writes a good file.
        s.SetInt("key_autosave", 0);
        s.Flush();
        Assert.Equal(0, Open().GetInt("key_autosave", 7));
        Assert.Empty(_p.LogSink.Entries);
    }

    [Fact]
    public void A_second_bad_file_gets_its_own_name()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "garbage");
        var first = Open().SetAsidePath;
        File.WriteAllText(FilePath, "more garbage");
        var second = Open().SetAsidePath;

        // Both files are read back from their own paths, so the second must not replace the first.
        Assert.NotEqual(first, second);
        Assert.Equal("garbage", File.ReadAllText(first!));
        Assert.Equal("more garbage", File.ReadAllText(second!));
    }

    [Fact]
    public void A_flush_that_fails_leaves_the_file_of_the_last_good_flush_whole()
    {
        var a = Open();
        a.SetInt("key_autosave", 1);
        a.Flush();
        var before = File.ReadAllText(FilePath);

        // The temporary file cannot be created (a folder stands in its place), so the write fails midway.
        Directory.CreateDirectory(FilePath + ".tmp");
        a.SetInt("key_autosave", 0);
        // The flush does not throw; the failure shows only as a warning in the log.
        a.Flush();

        Assert.Equal(before, File.ReadAllText(FilePath));
        // The first store holds 0 in memory, but a new one reads 1, the value of the last flush
        // that succeeded.
        Assert.Equal(1, Open().GetInt("key_autosave"));
        Assert.True(_p.LogSink.Contains(LogLevel.Warning, "could not be saved"));
    }

    [Fact]
    public void An_unwritable_folder_logs_a_warning_and_the_values_stay_in_memory()
    {
        // A folder that is a file cannot be created, even as root.
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var s = new JsonFileSettingsStore(Path.Combine(blocker, "settings.json"), _p.Log, _p.Time);

        s.SetInt("key_autosave", 1);
        // The failure is logged as a warning and not as an error, so the error watch does not fail
        // the test, and the caller can go on with its values.
        s.Flush();

        Assert.Equal(1, s.GetInt("key_autosave"));
        Assert.True(_p.LogSink.Contains(LogLevel.Warning, "could not be saved"));
    }

    /// <summary>
    /// The stores opened in a test share one log, so a check for an empty LogSink covers them all.
    /// </summary>
    private JsonFileSettingsStore Open() => new(FilePath, _p.Log, _p.Time);
}
