using System.Globalization;

namespace Tornvik.Simulation.Rig;

/// <summary>
/// How far the shafts can turn where something (a pipe, a guard, a base-plate rib) is in the way:
/// from <see cref="From"/> up to <see cref="To"/> degrees, in the sensors' convention (0 at
/// 12 o'clock, -90 at 9, 90 at 3), never across 6 o'clock.
/// </summary>
public readonly record struct RotationLimits
{
    public RotationLimits(double from, double to)
    {
        if (!double.IsFinite(from) || !double.IsFinite(to) || from < -180 || to > 180 || !(from < to))
        {
            throw new ArgumentOutOfRangeException(nameof(from), "Rotation limits run from a lower to a higher angle within -180 to 180 degrees.");
        }

        (From, To) = (from, to);
    }

    public double From { get; }

    public double To { get; }

    /// <summary>The arc the shafts can turn through, in degrees.</summary>
    public double Arc => To - From;

    public bool Contains(double degrees) => degrees >= From && degrees <= To;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{From:+0.#;-0.#;0}\u00b0 to {To:+0.#;-0.#;0}\u00b0");
}
