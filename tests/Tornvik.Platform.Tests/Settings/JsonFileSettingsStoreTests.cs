using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Settings;

public sealed class JsonFileSettingsStoreTests : IDisposable
{
    private readonly TestPlatform _p = new();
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

    public static TheoryData<string, string, string?> BadFiles => new()
    {
        // name, file content, a key that must still be read ("key=value"), or null
        { "empty", string.Empty, null },
        { "truncated", """{"key_autosave": 1, "key_serial""", null },
        { "not JSON", "key_autosave=1", null },
        { "an array", "[1, 2, 3]", null },
        { "wrongly typed values", """{"key_autosave": true, "key_first_time": 2.5, "key_length_unit": 2, "big": 99999999999}""", "key_length_unit=2" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_defaults_for_what_cannot_be_read_is_moved_aside_and_warned_about_once(string name, string content, string? kept)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        var s = Open();

        Assert.Equal(7, s.GetInt("key_autosave", 7));
        if (kept is not null)
        {
            var (key, value) = (kept.Split('=')[0], int.Parse(kept.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(value, s.GetInt(key, -1));
        }

        Assert.False(File.Exists(FilePath), name);
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        Assert.Single(_p.LogSink.Entries);
        Assert.Equal(LogLevel.Warning, _p.LogSink.Entries[0].Level);

        // The store goes on working, and the next flush writes a good file.
        s.SetInt("key_autosave", 0);
        s.Flush();
        Assert.Equal(0, Open().GetInt("key_autosave", 7));
    }

    [Fact]
    public void A_second_bad_file_gets_its_own_name()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "garbage");
        var first = Open().SetAsidePath;
        File.WriteAllText(FilePath, "more garbage");
        var second = Open().SetAsidePath;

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
        a.Flush();

        Assert.Equal(before, File.ReadAllText(FilePath));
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
        s.Flush();

        Assert.Equal(1, s.GetInt("key_autosave"));
        Assert.True(_p.LogSink.Contains(LogLevel.Warning, "could not be saved"));
    }

    private JsonFileSettingsStore Open() => new(FilePath, _p.Log, _p.Time);
}
