using System.Globalization;
using Xunit.Abstractions;

namespace Tornvik.Desktop.Tests.Soak;

/// <summary>
/// Seeded measurements through the whole program under faults: each completes, measures the rig's
/// truth within 0.01 mm and mm/100 mm, and leaves no pop-up, spinner or disabled button behind.
/// TORNVIK_SOAK_RUNS sets the count (a few by default; docs/testing.md names the full run).
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class ProgramSoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Measurements_under_faults_complete_within_a_hundredth_and_leave_no_screen_stuck()
    {
        var runs = int.TryParse(Environment.GetEnvironmentVariable("TORNVIK_SOAK_RUNS"), CultureInfo.InvariantCulture, out var n) ? n : 2;
        // TORNVIK_SOAK_SEED runs that one seed alone, to follow a stuck run.
        var seeds = int.TryParse(Environment.GetEnvironmentVariable("TORNVIK_SOAK_SEED"), CultureInfo.InvariantCulture, out var only)
            ? [only]
            : Enumerable.Range(0, runs).ToArray();
        var results = new List<SoakRun>();
        foreach (var seed in seeds)
        {
            using var soak = new ProgramSoak(seed);
            var r = soak.Run();
            results.Add(r);
            output.WriteLine(r.ToString());
        }

        var done = results.Where(r => r.Completed).ToList();
        var seconds = results.Select(r => r.SimulatedSeconds).Order().ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{done.Count} of {results.Count} completed; worst error {(done.Count > 0 ? done.Max(r => r.WorstError) : double.NaN):0.0000} mm (mm/100 mm); " +
            $"stuck {results.Count(r => r.Stuck is not null)}; engine resends {results.Sum(r => r.EngineTimeouts)}, link time-outs {results.Sum(r => r.LinkTimeouts)}, " +
            $"dropped {results.Sum(r => r.Dropped)}, damaged {results.Sum(r => r.Damaged)}, reconnections {results.Sum(r => r.Reconnections)}, " +
            $"sensors lost {results.Sum(r => r.SensorsLost)}, readings taken again {results.Sum(r => r.RetakenReadings)}, " +
            $"battery pop-ups closed {results.Count(r => r.BatteryPopup)}, Bluetooth switched off {results.Count(r => r.BluetoothOff)}, " +
            $"logged errors {results.Sum(r => r.LoggedErrors)}; simulated seconds median {seconds[seconds.Count / 2]:0} max {seconds[^1]:0}"));

        Assert.All(results, r => Assert.True(r.Completed, r.Stuck));
        Assert.All(results, r => Assert.True(r.WorstError <= 0.01, $"seed {r.Seed}: error {r.WorstError}"));
    }
}
