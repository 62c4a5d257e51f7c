using System.Globalization;

namespace Tornvik.Corrections;

/// <summary>
/// The cold target that thermal growth turns into collinear running shafts (docs/thermal-targets.md
/// gives the derivation and a worked example). Growth is vertical only: the horizontal target is
/// whatever is entered beside it.
/// </summary>
public static class ThermalTarget
{
    /// <summary>
    /// The target for a movable machine whose front feet stand <paramref name="frontFootMm"/> from the
    /// coupling centre and whose rear feet stand <paramref name="feetApartMm"/> behind them; a refusal
    /// with the range when a figure lies outside what a machine can be.
    /// </summary>
    public static (AlignmentTarget? Target, string? Refusal) Derive(
        ThermalSetUp setUp,
        double frontFootMm,
        double feetApartMm,
        double horizontalOffset = 0,
        double horizontalAngle = 0)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        var problem = setUp.Movable.Problem("Movable machine") ?? setUp.Stationary.Problem("Stationary machine");
        if (problem is not null)
        {
            return (null, problem);
        }

        var (a, b) = (setUp.StationaryFrontFootMm, setUp.StationaryRearFootMm);
        if (!(a > 0 && b > a && b <= 20000))
        {
            return (null, "Stationary machine: the rear feet must stand further from the coupling than the front feet, both more than 0 mm");
        }

        if (!(frontFootMm > 0 && feetApartMm > 0))
        {
            return (null, "Movable machine: the distances to its feet are needed first");
        }

        // Each shaft's running rise is the line through its two feet's growth, along z (positive
        // towards the movable machine; the stationary feet lie at -a and -b). The cold set-up must
        // be that difference turned round, so that the two lines cancel.
        var m = setUp.Movable;
        var mSlope = (m.RearGrowth - m.FrontGrowth) / feetApartMm;
        var mAtCoupling = m.FrontGrowth - (mSlope * frontFootMm);
        var s = setUp.Stationary;
        var sSlope = (s.FrontGrowth - s.RearGrowth) / (b - a);
        var sAtCoupling = s.FrontGrowth + (sSlope * a);
        var source = string.Create(
            CultureInfo.InvariantCulture,
            $"thermal: movable {m.ShaftHeightMm:0.#} mm, {m.CoefficientText()}, +{m.FrontRise:0.#}/+{m.RearRise:0.#} °C; stationary {s.ShaftHeightMm:0.#} mm, {s.CoefficientText()}, +{s.FrontRise:0.#}/+{s.RearRise:0.#} °C, feet at {a:0.#} and {b:0.#} mm")
            .Replace("+-", "-", StringComparison.Ordinal);
        var target = new AlignmentTarget(sAtCoupling - mAtCoupling, sSlope - mSlope, horizontalOffset, horizontalAngle, source)
        {
            StationaryFrontFootMm = a,
            StationaryRearFootMm = b,
        };
        return (target, null);
    }
}
