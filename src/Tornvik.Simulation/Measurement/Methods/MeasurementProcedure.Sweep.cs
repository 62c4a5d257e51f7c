using System.Globalization;
using Tornvik.Engine.Methods;
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Measurement;

// The sweep: the shafts turned slowly from one end of their reach to the other while every reading
// pair of the polling loop goes into the fit.
public sealed partial class MeasurementProcedure
{
    /// <summary>Degrees per second the shafts are turned during a sweep: slow enough for a pair every degree or two.</summary>
    public const double SweepRate = 2;

    /// <summary>Seconds the shafts are held at each end of the sweep, so that the ends are read too.</summary>
    public const double SweepHold = 2;

    /// <summary>The arc a sweep turns through within a reach: all of it, but no more than half a turn.</summary>
    public static (double From, double To) SweepPlan((double From, double To) reach) =>
        reach.To - reach.From > 180 ? (-90, 90) : reach;

    private MeasurementOutcome MeasureBySweep()
    {
        var (from, to) = SweepPlan(_shafts.Reach);
        _shafts.TurnTo(from, out _);
        RunFor(SweepHold);
        if (!_engine.startSweep())
        {
            return Fail(MeasurementFailure.CaptureFailed, "the sweep could not be started: " + WhyNoCapture());
        }

        var replies = _link.ReadableReplies;
        var start = Now;
        RunFor(SweepHold);
        var angle = from;
        var last = Now;
        var end = Now + CaptureLimit;
        while (angle < to)
        {
            if (Now >= end)
            {
                _engine.cancelSweep();
                return Fail(MeasurementFailure.CaptureFailed, $"the sweep did not reach its end within {CaptureLimit:0} s: {WhyNoCapture()}");
            }

            Step();
            // A lost sensor pauses the sweep; the technician waits with the shafts where they are.
            if (_engine.sensorsConnected())
            {
                angle = Math.Min(to, angle + (SweepRate * (Now - last)));
                _shafts.TurnTo(angle, out _);
            }

            last = Now;
        }

        RunFor(SweepHold);
        if (NoReplySince(replies))
        {
            _engine.cancelSweep();
            return Fail(MeasurementFailure.KitNotFound, "the kit stopped answering during the sweep");
        }

        if (!_engine.finishSweep(out var lacking))
        {
            return Fail(MeasurementFailure.CaptureFailed, $"the sweep gives no result: {lacking} ({_engine.sweep.LeftOutText()})");
        }

        var record = new CaptureRecord(ClockPosition.Nine, from, start, Now, 1, 0, 0, [], []);
        return Outcome(MeasurementMethod.Sweep, [record]);
    }
}
