/*
 * Exercises the rolling of a log file by size, on real files in a temporary folder. Each test
 * writes through a FileLogSink, disposes it so that the file is closed, and then reads the files
 * back. The plain name holds the newest entries, and the numbered files get older as the number
 * rises. xUnit makes a new instance for each test, so each has its own folder, which Dispose
 * removes.
 */
using System.Globalization;
using Tornvik.Platform.Logging;

namespace Tornvik.Platform.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private static readonly DateTimeOffset Stamp = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-log-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(_folder, "tornvik.log");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Four digits and a fixed stamp give the entries one common length, which the limit of ten
    /// lines is built on.
    /// </summary>
    private static LogEntry Entry(int n) => new(Stamp, LogLevel.Info, "entry " + n.ToString("D4", CultureInfo.InvariantCulture));

    [Fact]
    public void The_file_rolls_at_its_limit_and_keeps_the_newest_entries_in_order()
    {
        // The added 1 is the line feed. Characters are counted as bytes, which holds while the
        // formatted line is ASCII.
        var lineBytes = Entry(0).Format().Length + 1;
        using (var sink = new FileLogSink(LogPath, maxBytes: 10 * lineBytes, keptFiles: 2))
        {
            for (var n = 0; n < 100; n++)
            {
                sink.Write(Entry(n));
            }

            Assert.Null(sink.OpenError);
        }

        Assert.Equal(["tornvik.log", "tornvik.log.1", "tornvik.log.2"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var lines = new[] { LogPath + ".2", LogPath + ".1", LogPath }.SelectMany(File.ReadAllLines).ToList();

        // 30 lines fit in three files of ten; the last 30 written are there, oldest first.
        Assert.Equal(Enumerable.Range(70, 30).Select(n => Entry(n).Format()), lines);
        Assert.All(Directory.GetFiles(_folder), f => Assert.True(new FileInfo(f).Length <= 10 * lineBytes));
    }

    [Fact]
    public void A_file_reopened_near_its_limit_rolls_at_the_first_entry_that_does_not_fit()
    {
        Directory.CreateDirectory(_folder);
        // 95 characters and a line feed are 96 bytes, so only 4 are left under the limit of 100.
        File.WriteAllText(LogPath, new string('o', 95) + "\n");
        var line = Entry(1).Format();

        using (var sink = new FileLogSink(LogPath, maxBytes: 100, keptFiles: 1))
        {
            sink.Write(Entry(1));
        }

        Assert.Equal(new string('o', 95) + "\n", File.ReadAllText(LogPath + ".1"));
        Assert.Equal(line + "\n", File.ReadAllText(LogPath));
    }

    [Fact]
    public void An_entry_larger_than_the_limit_is_still_written_whole_in_a_file_of_its_own()
    {
        var big = new LogEntry(Stamp, LogLevel.Warning, new string('z', 500));

        using (var sink = new FileLogSink(LogPath, maxBytes: 100, keptFiles: 0))
        {
            sink.Write(Entry(1));
            sink.Write(big);
        }

        // With no kept files the roll leaves no ".1" behind: the first entry is gone and only the
        // big one remains.
        Assert.Equal([LogPath], Directory.GetFiles(_folder));
        Assert.Equal(big.Format() + "\n", File.ReadAllText(LogPath));
    }
}
