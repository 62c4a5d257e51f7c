namespace Tornvik.Simulation.Firmware;

/// <summary>
/// How much light of the other sensor's laser a detector sees. The sum of the two electrode
/// values is the ambient light plus the detector's gain times a distance-dependent slope times
/// the amount by which the laser's effective power exceeds a distance-dependent threshold.
/// Slope and threshold are chosen so that the first power setting the engine derives from the
/// distance lands at 1920 for a detector of gain 1; beyond the distance where that setting
/// would pass 255 the kit is out of range and the detector sees ambient light only.
/// </summary>
public static class LaserPowerModel
{
    public const int AmbientLight = 40;

    /// <summary>The largest sum two saturated 12-bit electrodes give.</summary>
    public const int SaturatedSum = 8190;

    /// <summary>The sum the engine aims for when it adjusts a laser.</summary>
    public const int TargetSum = 1920;

    /// <summary>The sensor distance (mm) at which full power (255 on the 50k, 99 on the 10k) is the first setting.</summary>
    public const double MaximumRange = (255 - 142.125) / 0.1075;

    /// <summary>Highest setting of the 50k potentiometer.</summary>
    public const int FiftyKilohmTop = 255;

    /// <summary>Highest setting of the 10k potentiometer; higher values act as this one.</summary>
    public const int TenKilohmTop = 99;

    /// <summary>Effective laser power from the two potentiometer settings.</summary>
    public static double EffectivePower(int pot50k, int pot10k)
    {
        var ten = Math.Clamp(pot10k, 0, TenKilohmTop);
        return Math.Max(pot50k, 0) * (0.4 + (0.6 * ten / TenKilohmTop));
    }

    /// <summary>Detector counts per unit of effective power at a sensor distance (mm).</summary>
    public static double Slope(double distance) => 45 - (distance / 60);

    /// <summary>The engine's own first 50k setting for a sensor distance (mm).</summary>
    public static double FirstSetting(double distance) => distance switch
    {
        < 200 => (0.6615 * distance) - 9.8077,
        < 450 => (0.272 * distance) + 68.1,
        _ => (0.1075 * distance) + 142.125,
    };

    /// <summary>Effective power below which no light of the laser reaches the detector.</summary>
    public static double Threshold(double distance) =>
        FirstSetting(distance) - ((TargetSum - AmbientLight) / Slope(distance));

    /// <summary>
    /// The electrode sum of a detector of <paramref name="gain"/> that a laser of
    /// <paramref name="effectivePower"/> hits from <paramref name="distance"/> mm.
    /// </summary>
    public static int DetectorSum(double distance, double effectivePower, double gain)
    {
        if (!(distance <= MaximumRange) || !(distance > 0))
        {
            return AmbientLight;
        }

        var light = gain * Slope(distance) * Math.Max(0, effectivePower - Threshold(distance));
        return (int)Math.Min(SaturatedSum, Math.Round(AmbientLight + light));
    }
}
