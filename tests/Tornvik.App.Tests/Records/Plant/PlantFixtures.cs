/*
 * Gives the plant tests a laptop with its own folder, fake clock, log and open records store.
 * Measure fills the store with jobs, and Sync makes a PlantSync over the same file, clock and log
 * while the store stays open.
 */
using Microsoft.Extensions.Time.Testing;
using Tornvik.Platform.Logging;
using Tornvik.Records;
using Tornvik.Records.Plant;

namespace Tornvik.App.Tests.Records.Plant;

/// <summary>A laptop of the plant: its own records file in a temporary folder, its log captured.</summary>
internal sealed class Laptop : IDisposable
{
    /// <summary>
    /// The Path property below hides System.IO.Path in this class, hence the full names.
    /// </summary>
    private readonly string _folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tornvik-laptop-" + Guid.NewGuid().ToString("N")[..12]);

    public Laptop(string computer, DateTimeOffset? start = null)
    {
        Computer = computer;
        Directory.CreateDirectory(_folder);
        Time = new FakeTimeProvider(start ?? new DateTimeOffset(2026, 3, 14, 9, 0, 0, TimeSpan.FromHours(1)));
        Log = new Log(Time).AddSink(Sink);
        Store = RecordStore.Open(Path, Time, Log).Store ?? throw new InvalidOperationException("the laptop's records did not open");
    }

    public string Computer { get; }

    public FakeTimeProvider Time { get; }

    public CapturingLogSink Sink { get; } = new();

    public Log Log { get; }

    public RecordStore Store { get; }

    public string Path => System.IO.Path.Combine(_folder, RecordStore.FileName);

    /// <summary>Saves <paramref name="count"/> jobs a minute apart, each measured here.</summary>
    public List<long> Measure(int count, MachineEntry? machine = null)
    {
        var ids = new List<long>();
        for (var n = 0; n < count; n++)
        {
            // Advancing first gives each job its own time: with the default start the first is
            // taken at 09:01. The clock stays advanced, so a later call goes on from there.
            Time.Advance(TimeSpan.FromMinutes(1));
            var draft = RecordSamples.Job(machine, 1f + (n % 7)) with { Technician = "Tech of " + Computer, Computer = Computer };
            ids.Add(Store.SaveJob(draft) ?? throw new InvalidOperationException(Store.LastProblem));
        }

        return ids;
    }

    public PlantSync Sync(PlantAddress address) => new(Path, address, Time, Log, TimeSpan.FromSeconds(3));

    public void Dispose()
    {
        // The store closes first, as Windows refuses to delete an open file.
        Store.Dispose();
        Directory.Delete(_folder, true);
    }
}
