/*
 * Draws the random rigs for the property tests, as a CsCheck query over independent ranges, and
 * builds a MachineRig from each.
 */
using CsCheck;
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Tests.Firmware;

/// <summary>A random rig in the working range: distances, misalignment, spot centres and a kit seed.</summary>
internal sealed record RigCase(
    double S2M,
    double C2M,
    double M2F,
    double F2F,
    Misalignment Alignment,
    double MovableSpot,
    double StationarySpot,
    int Seed)
{
    /// <summary>
    /// Caps c2m at 20 below s2m, so a draw of 100 and 300 gives 80. The field hides the library's
    /// class of the same name, hence the qualified calls.
    /// </summary>
    public static readonly Gen<RigCase> Gen =
        from s2m in CsCheck.Gen.Double[100, 800]
        from c2m in CsCheck.Gen.Double[40, 300]
        from m2f in CsCheck.Gen.Double[50, 500]
        from f2f in CsCheck.Gen.Double[100, 800]
        from vo in CsCheck.Gen.Double[-1, 1]
        from va in CsCheck.Gen.Double[-0.003, 0.003]
        from ho in CsCheck.Gen.Double[-1, 1]
        from ha in CsCheck.Gen.Double[-0.003, 0.003]
        from spotM in CsCheck.Gen.Double[-0.5, 0.5]
        from spotS in CsCheck.Gen.Double[-0.5, 0.5]
        from seed in CsCheck.Gen.Int
        select new RigCase(s2m, Math.Min(c2m, s2m - 20), m2f, f2f, new Misalignment(vo, va, ho, ha), spotM, spotS, seed);

    /// <summary>
    /// Returns a new rig on each call, so turning it or adding noise leaves the case unchanged when
    /// CsCheck runs it again.
    /// </summary>
    public MachineRig Build() =>
        new(new RigDistances(S2M, C2M, M2F, F2F), Alignment) { MovableSpotCentre = MovableSpot, StationarySpotCentre = StationarySpot };
}
