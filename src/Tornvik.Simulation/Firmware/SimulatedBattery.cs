namespace Tornvik.Simulation.Firmware;

/// <summary>
/// A sensor's battery: it drains a little with every command the sensor answers (or charges
/// while on the charger) and reports its level as a 16-bit value with a status code.
/// </summary>
public sealed class SimulatedBattery
{
    private double _level;

    public SimulatedBattery(double level = 100) => Level = level;

    /// <summary>Charge in percent, 0 to 100.</summary>
    public double Level
    {
        get => _level;
        set => _level = double.IsFinite(value) ? Math.Clamp(value, 0, 100) : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public bool Charging { get; set; }

    /// <summary>At or below this level (percent) the sensor raises its low-battery status.</summary>
    public double LowLevel { get; set; } = 15;

    /// <summary>Percent lost (or gained while charging) per answered command.</summary>
    public double ChangePerCommand { get; set; } = 0.0005;

    public bool Low => _level <= LowLevel;

    /// <summary>The level as the sensor sends it: 0 for empty, FFFF for full.</summary>
    public int RawValue => (int)Math.Ceiling(_level * 65535 / 100);

    /// <summary>"00" normal, "01" low, "10" charging, "11" charging while still low.</summary>
    public string StatusCode => (Charging ? "1" : "0") + (Low ? "1" : "0");

    internal void Tick() => Level = _level + (Charging ? ChangePerCommand : -ChangePerCommand);
}
