/*
 * Checks how FileLogSink rolls a log at a byte limit, how many old files it keeps, and what it
 * does when the disk is full. The entries share a fixed time stamp and a padded number, so a limit
 * can be given as a number of lines. The rolling tests write real files in a folder of their own,
 * and read them back only after the sink is disposed. The full-disk test hands the sink in-memory
 * streams through its last constructor argument and inspects those instead.
 */
using System.Globalization;
using Tornvik.Platform.Logging;

namespace Tornvik.Platform.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// Fixed, so that Format gives the same text when an expected line is built again after the
    /// write.
    /// </summary>
    private static readonly DateTimeOffset Stamp = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);
    /// <summary>
    /// xunit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and no files are left over from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-log-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(_folder, "tornvik.log");

    public void Dispose()
    {
        // The full-disk test supplies its own streams, so the folder may not exist, and Delete
        // would throw on a missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Padding to four digits keeps the line length equal from 0 to 9999, which lets Entry(0) stand
    /// for the length of the others.
    /// </summary>
    private static LogEntry Entry(int n) => new(Stamp, LogLevel.Info, "entry " + n.ToString("D4", CultureInfo.InvariantCulture));

    [Theory]
    // Full at the roll: the new file cannot take even its first entry.
    [InlineData(10_000L, 20)]
    // Full from the start.
    [InlineData(0L, 0)]
    public void A_full_disk_never_makes_a_write_throw_and_is_said_once(long room, int kept)
    {
        // The 1 is for the newline after each entry. With a limit of 20 lines, the first case
        // fills one file with entries 0 to 19, and entry 20 forces the roll onto a stream with no
        // room. In the second case entry 0 already fails, so nothing is kept.
        var lineBytes = Entry(0).Format().Length + 1;
        var complaints = new StringWriter();
        var streams = new List<FullDiskStream>();
        using var sink = new FileLogSink(LogPath, maxBytes: 20 * lineBytes, keptFiles: 1, complaints, _ =>
        {
            // The first file has room for a few entries; the one after a roll for none.
            var s = new FullDiskStream(streams.Count == 0 ? room : 0);
            streams.Add(s);
            return s;
        });
        for (var n = 0; n < 100; n++)
        {
            sink.Write(Entry(n));
        }

        Assert.Equal(FullDiskStream.Message, sink.OpenError);
        var said = complaints.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"tornvik: the log file {LogPath} cannot be written (No space left on device); the log goes on on standard error only", Assert.Single(said));
        Assert.Equal(kept, streams[0].Written.Count(b => b == (byte)'\n'));
        // The sink is not yet disposed here, so it must have closed the streams itself, both the
        // rolled one and the one that failed.
        Assert.All(streams, s => Assert.True(s.Closed));
    }

    // A file on a disk with room for a number of bytes: a write past it fails, and so does every
    // flush after, as the kernel answers a full disk.
    private sealed class FullDiskStream(long room) : Stream
    {
        public const string Message = "No space left on device";

        private readonly MemoryStream _kept = new();

        /// <summary>
        /// Readable after the sink has closed the stream, because Dispose leaves the inner buffer
        /// alone.
        /// </summary>
        public byte[] Written => _kept.ToArray();

        public bool Closed { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => _kept.Length;

        public override long Position { get => _kept.Length; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Tested before anything is stored, so a refused write leaves no partial line behind.
            // A write that fills the room exactly still passes.
            if (_kept.Length + count > room)
            {
                throw new IOException(Message);
            }

            _kept.Write(buffer, offset, count);
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Close and Dispose both come through here, so either way of closing is noticed.
            Closed = true;
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void The_file_rolls_at_its_limit_and_keeps_the_newest_entries_in_order()
    {
        var lineBytes = Entry(0).Format().Length + 1;
        using (var sink = new FileLogSink(LogPath, maxBytes: 10 * lineBytes, keptFiles: 2))
        {
            for (var n = 0; n < 100; n++)
            {
                sink.Write(Entry(n));
            }

            Assert.Null(sink.OpenError);
        }

        // 100 entries at ten to a file make nine rolls; the live file and two kept ones remain,
        // and entries 0 to 69 are gone. The names are sorted because GetFiles promises no order.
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
        // 96 bytes leave only 4 below the limit of 100, too few for any entry, so the first write
        // has to roll.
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
        // With no kept files, the roll before this entry discards the file that held entry 1,
        // which leaves a single file above the limit.
        var big = new LogEntry(Stamp, LogLevel.Warning, new string('z', 500));

        using (var sink = new FileLogSink(LogPath, maxBytes: 100, keptFiles: 0))
        {
            sink.Write(Entry(1));
            sink.Write(big);
        }

        Assert.Equal([LogPath], Directory.GetFiles(_folder));
        Assert.Equal(big.Format() + "\n", File.ReadAllText(LogPath));
    }
}
