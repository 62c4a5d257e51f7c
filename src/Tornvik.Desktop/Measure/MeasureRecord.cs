using System.Globalization;
using Tornvik.Desktop.Hosting;
using Tornvik.Engine;
using Tornvik.Engine.Methods;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;
using Tornvik.Records;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Scenarios;
using Tornvik.Tolerances;

namespace Tornvik.Desktop.Measure;

/// <summary>Saves a headless measurement's result in the records as the window saves a result it shows: a new job of the machine.</summary>
public static class MeasureRecord
{
    private const float MmPerInch = 25.4f;

    /// <summary>
    /// Saves <paramref name="result"/>, measured with the kit <paramref name="kitPairCode"/>; the
    /// job's id, or null with the reason in <paramref name="problem"/>.
    /// </summary>
    public static long? Save(MeasureRecording recording, Scenario scenario, MeasurementResult result, string kitPairCode, TimeProvider time, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(time);

        // The command's one line says what went wrong; the store's warnings are not printed as well.
        var log = new Log(time);
        var settings = new JsonFileSettingsStore(Path.Combine(recording.ConfigFolder, DesktopServices.SettingsFileName), log, time);
        var opening = RecordStore.Open(recording.RecordsPath, time, log);
        if (opening.Store is not { } store)
        {
            problem = opening.Problem;
            return null;
        }

        using (store)
        {
            var name = recording.MachineName.Trim();
            var machine = store.FindMachine(name) is { } known ? known.Machine with { Name = name } : new MachineEntry(name);
            var inch = result.Unit == ScenarioUnit.Inch;
            var tolerance = AppliedTolerance.Resolve(TolerancePreferences.getToleranceChoice(settings), machine.Duty, inch);
            float va = result.VerticalAngle.Raw, vo = result.VerticalOffset.Raw, ha = result.HorizontalAngle.Raw, ho = result.HorizontalOffset.Raw;
            var found = new AlignmentResult(
                va, vo, ha, ho, result.FrontVertical.Raw, result.RearVertical.Raw, result.FrontHorizontal.Raw, result.RearHorizontal.Raw, tolerance.Classify(va, vo, ha, ho));
            var scale = inch ? MmPerInch : 1f;
            var d = result.Distances;
            var draft = new JobDraft(
                machine,
                RecordPreferences.getTechnician(settings),
                kitPairCode,
                new MachineDistances(d.S2M * scale, d.C2M * scale, d.M2F * scale, d.F2F * scale),
                inch,
                ToleranceRecord.From(tolerance),
                found,
                SoftFootValues.NotMeasured,
                new ShimSuggestion(Orvanta.roundToShim(result.FrontVertical.Raw, false), result.FrontShim.Arrow, Orvanta.roundToShim(result.RearVertical.Raw, false), result.RearShim.Arrow))
            { Computer = Environment.MachineName };
            var id = store.SaveJob(draft);
            // How the readings were taken goes with the job, as the window keeps it.
            if (id is { } saved && !store.SetReadings(saved, Readings(result, tolerance)))
            {
                problem = store.LastProblem;
                return null;
            }

            problem = id is null ? store.LastProblem : null;
            return id;
        }
    }

    private static JobReadings Readings(MeasurementResult r, AppliedTolerance tolerance)
    {
        var u = r.Uncertainty;
        var sweep = r.Method == MeasurementMethod.Sweep ? r.Sweep : null;
        return new JobReadings(
            MethodText.Key(r.Method),
            r.Method == MeasurementMethod.Free ? MethodText.Angles([.. r.Points.Select(p => p.Angle)]) : string.Empty,
            sweep is { } s ? (float)s.Arc : float.NaN,
            sweep?.Pairs,
            sweep is { } s2 ? (float)s2.Residual : float.NaN,
            u is { } a ? (float)a.Offset : float.NaN,
            u is { } b ? (float)(b.Angle * 100) : float.NaN,
            u is { } c && c.TooLargeFor(tolerance));
    }

    /// <summary>The line that tells where the job went.</summary>
    public static string SavedLine(long id, string recordsPath) =>
        string.Create(CultureInfo.InvariantCulture, $"tornvik measure: saved as job {id} in {recordsPath}");
}
