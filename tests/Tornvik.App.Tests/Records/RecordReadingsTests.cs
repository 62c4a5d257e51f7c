/*
 * Checks that how a job's readings were taken, and the repeat of the measurement, are kept with
 * that job, and that JobReadings.Lines puts them into words. The first test goes through a records
 * file in a temporary folder, the second formats values without a store.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Tornvik.Platform.Logging;
using Tornvik.Records;

namespace Tornvik.App.Tests.Records;

public sealed class RecordReadingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-readings-").FullName;
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 14, 8, 26, 53, TimeSpan.Zero));
    private readonly CapturingLogSink _logSink = new();

    /// <summary>
    /// Pooled connections can keep the file open after a store is closed, so the pools are emptied
    /// before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_jobs_readings_and_its_repeat_round_trip_and_other_jobs_have_none()
    {
        var opening = RecordStore.Open(Path.Combine(_folder, RecordStore.FileName), _time, new Log(_time).AddSink(_logSink));
        using var store = opening.Store!;
        var job = store.SaveJob(RecordSamples.Job())!.Value;
        var other = store.SaveJob(RecordSamples.Job())!.Value;
        var readings = new JobReadings("sweep", "", 70f, 51, 0.001f, 0.005f, 0.0004f, TooClose: false);
        var repeat = new RepeatRecord(0.0007f, 0.081f, 0.0001f, 0.04f, 0.00001f, 0.003f, 0f, 0.002f, 0.25f, Marked: false);

        Assert.True(store.SetReadings(job, readings));
        Assert.True(store.SetRepeat(job, repeat));
        // Setting the repeat again replaces it: the saved one must be marked, with the readings
        // around it unchanged.
        Assert.True(store.SetRepeat(job, repeat with { Marked = true }));

        var saved = store.ReadJob(job)!.Readings!;
        Assert.Equal(readings with { Repeat = repeat with { Marked = true } }, saved);
        Assert.Null(store.ReadJob(other)!.Readings);
        // Built from the arc 70, the 51 pairs and the residual 0.001, which is shown with four
        // decimals. The last line appears because the repeat is marked, and its 25 % is the 0.25
        // held there.
        Assert.Equal("Sweep: 70\u00b0 arc, 51 pairs, residual 0.0010 mm", saved.Lines(inch: false)[0]);
        Assert.StartsWith("A spread above 25 % of the tolerance: Results differ", saved.Lines(inch: false)[^1], StringComparison.Ordinal);
        Assert.Empty(_logSink.Entries);
    }

    [Theory]
    [InlineData("free", "at -35\u00b0, 0\u00b0, +35\u00b0 (70\u00b0 arc)", true, "Free angles at -35\u00b0, 0\u00b0, +35\u00b0 (70\u00b0 arc)")]
    [InlineData("clock", "", false, "Clock: 9, 12, 3 o'clock")]
    public void The_lines_name_the_method_and_say_when_the_readings_were_too_close(string method, string angles, bool tooClose, string first)
    {
        // Arc, pair count and residual are not given here (NaN or null), and the first line leaves
        // them out. The uncertainty of 0.012 makes the second line, to which the advice is added
        // when the readings were too close.
        var lines = new JobReadings(method, angles, float.NaN, null, float.NaN, 0.012f, 0.001f, tooClose).Lines(inch: false);

        Assert.Equal(first, lines[0]);
        Assert.Equal("Uncertainty \u00b10.012 mm at this arc" + (tooClose ? ": Readings too close together for this tolerance: turn further or use a sweep" : ""), lines[1]);
    }
}
