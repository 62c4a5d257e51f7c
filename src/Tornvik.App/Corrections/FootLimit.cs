using System.Globalization;

namespace Tornvik.Corrections;

/// <summary>
/// How far a pair of feet may go in one plane (mm; positive is up, or towards 3 o'clock), with the
/// technician's reason, said when the limit stops a plan.
/// </summary>
public readonly record struct FootLimit(double Min, double Max, string Reason)
{
    public static FootLimit Free { get; } = new(double.NegativeInfinity, double.PositiveInfinity, string.Empty);

    public static FootLimit Fixed(string reason) => new(0, 0, reason);

    /// <summary>No shims under the feet: they can only go up.</summary>
    public static FootLimit NoShimsToRemove { get; } = new(0, double.PositiveInfinity, "no shims to remove");

    /// <summary>At most <paramref name="mm"/> of shims can come out.</summary>
    public static FootLimit ShimsUnder(double mm) => new(-mm, double.PositiveInfinity, string.Create(CultureInfo.InvariantCulture, $"{mm:0.00} mm of shims under them"));

    /// <summary>At most <paramref name="mm"/> either way.</summary>
    public static FootLimit Within(double mm) => Within(mm, inch: false);

    /// <summary>At most <paramref name="mm"/> either way; said in whole mils where the technician works in inches.</summary>
    public static FootLimit Within(double mm, bool inch) => new(-mm, mm, inch
        ? string.Create(CultureInfo.InvariantCulture, $"at most {mm / 0.0254:0} mils")
        : string.Create(CultureInfo.InvariantCulture, $"at most {mm:0.00} mm"));

    /// <summary>Against the bolts in the direction of 3 o'clock (it can move only towards 9), or of 9.</summary>
    public static FootLimit AgainstBolts(bool towardsThree) => towardsThree
        ? new(double.NegativeInfinity, 0, "against the bolts towards 3 o'clock")
        : new(0, double.PositiveInfinity, "against the bolts towards 9 o'clock");

    public bool IsFree => double.IsNegativeInfinity(Min) && double.IsPositiveInfinity(Max);

    public bool Holds(double move, double slack = 1e-9) => move >= Min - slack && move <= Max + slack;
}
