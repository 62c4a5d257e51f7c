/*
 * Turns measuring results into the values a job record holds: one method reads the engine's points
 * and uncertainty, the other flattens a repeatability check, which MethodScreens.StepLimit stores
 * again whenever the limit changes.
 */
using Tornvik.Engine;
using Tornvik.Engine.Methods;
using Tornvik.Records;
using Tornvik.Tolerances;

namespace Tornvik.Ui.Methods;

/// <summary>What the records keep of a method's readings and of a repeatability check.</summary>
public static class MethodRecords
{
    /// <summary>The readings of the engine's current points, taken by <paramref name="method"/>.</summary>
    public static JobReadings Readings(MeasurementMethod method, Orvanta engine, AppliedTolerance tolerance)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(tolerance);
        var u = engine.readingUncertainty();
        // The engine's sweep result counts only when the sweep is the method asked for; otherwise
        // arc, pairs and residual stay empty.
        var sweep = method == MeasurementMethod.Sweep ? engine.sweepResult : null;
        var angles = method == MeasurementMethod.Free
            ? MethodText.Angles([engine.Measurepoints[0].MR, engine.Measurepoints[1].MR, engine.Measurepoints[2].MR])
            : string.Empty;
        // A missing sweep or uncertainty is recorded as NaN or null, not zero, and the too-large
        // flag is then false. The angle uncertainty is scaled by 100: 0.0005 becomes 0.05.
        return new JobReadings(
            MethodText.Key(method),
            angles,
            sweep is { } s ? (float)s.Arc : float.NaN,
            sweep?.Pairs,
            sweep is { } r ? (float)r.Residual : float.NaN,
            u is { } a ? (float)a.Offset : float.NaN,
            u is { } b ? (float)(b.Angle * 100) : float.NaN,
            u is { } c && c.TooLargeFor(tolerance));
    }

    public static RepeatRecord Repeat(Repeatability r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var s = r.Spread;
        // Only the second result and the spreads are kept here, with angles as plain slopes, not
        // times 100 as in Readings.
        return new RepeatRecord(
            (float)r.Second.VerticalAngle, (float)r.Second.VerticalOffset, (float)r.Second.HorizontalAngle, (float)r.Second.HorizontalOffset,
            (float)s.VerticalAngle, (float)s.VerticalOffset, (float)s.HorizontalAngle, (float)s.HorizontalOffset,
            (float)r.Fraction, r.AnyMarked);
    }
}
