using System.Globalization;
using Tornvik.Engine.Methods;
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Measurement;

// Three readings at angles of the technician's choosing, where the shafts cannot turn half a turn:
// the two ends of the reach and its middle, each stored with the angle the movable sensor measured.
public sealed partial class MeasurementProcedure
{
    /// <summary>The angles the free-angle method reads at within a reach: both ends and the middle; 9, 12 and 3 o'clock when the reach allows.</summary>
    public static double[] FreeAnglePlan((double From, double To) reach)
    {
        var (from, to) = reach;
        if (from <= -90 && to >= 90)
        {
            return [-90, 0, 90];
        }

        return [from, (from + to) / 2, to];
    }

    private MeasurementOutcome MeasureAtFreeAngles()
    {
        _engine.remeasure();
        var captures = new List<CaptureRecord>();
        Span<double> taken = stackalloc double[3];
        var plan = FreeAnglePlan(_shafts.Reach);
        for (var i = 0; i < plan.Length; i++)
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"reading {i + 1} of 3 (at {plan[i]:+0;-0;0}\u00b0)");
            var replies = _link.ReadableReplies;
            // A limit the reach did not tell of stops the shafts short: the reading is taken where they stand.
            var capture = Capture((ClockPosition)i, plan[i], out var problem, stopAtLimit: true, readingName: name);
            if (capture is null)
            {
                return NoReplySince(replies) && !_turnFailed
                    ? Fail(MeasurementFailure.KitNotFound, $"the kit stopped answering: no readable reply while {name} was tried ({CaptureLimit:0} s)")
                    : Fail(MeasurementFailure.CaptureFailed, problem!);
            }

            var angle = _engine.Measurepoints[i].MR;
            if (FreeAngleRule.Refusal(angle, taken[..i]) is { } tooClose)
            {
                return Fail(MeasurementFailure.CaptureFailed, $"{name} was refused: {tooClose}");
            }

            taken[i] = angle;
            captures.Add(capture);
        }

        return Outcome(MeasurementMethod.Free, captures);
    }
}
