/*
 * Builds the job that the store tests and their helper process both save, so what one process
 * writes can be checked in the other. Job resolves the tolerance from the machine's duty and hands
 * it to Result, which classifies its readings against it.
 */
using Tornvik.Records;
using Tornvik.Tolerances;

namespace Tornvik.App.Tests.Records;

/// <summary>Jobs to save: every field set, one soft foot not measured.</summary>
internal static class RecordSamples
{
    public static MachineEntry Pump => new("P-101 feed pump", "Hall 2, bay 4", 1480f, CouplingType.ShortFlexible);

    public static AlignmentResult Result(float scale, AppliedTolerance tolerance)
    {
        // Scale multiplies each reading alike: 0.1 turns the vertical offset 0.084 into 0.0084,
        // and the classes are worked out from the scaled values.
        float va = 0.0007f * scale, vo = 0.084f * scale, ha = -0.00065f * scale, ho = -0.044f * scale;
        return new AlignmentResult(va, vo, ha, ho, 0.2632f * scale, 0.4780f * scale, -0.0603f * scale, -0.0798f * scale, tolerance.Classify(va, vo, ha, ho));
    }

    public static JobDraft Job(MachineEntry? machine = null, float scale = 1f)
    {
        var m = machine ?? Pump;
        var tolerance = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, m.Duty, inch: false);
        return new JobDraft(
            m,
            "A. Lindqvist",
            "K7Q2",
            new MachineDistances(400f, 100f, 150f, 300f),
            Inch: false,
            ToleranceRecord.From(tolerance),
            Result(scale, tolerance),
            new SoftFootValues(0.02f, 0.11f, float.NaN, 0.04f),
            new ShimSuggestion(0.25f, -1, 0.5f, -1));
    }
}
