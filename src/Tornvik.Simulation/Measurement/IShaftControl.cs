namespace Tornvik.Simulation.Measurement;

/// <summary>Turns the shafts of the machine under measurement: a technician's hands, or the control port of the simulated kit's process.</summary>
public interface IShaftControl
{
    /// <summary>Turns the shafts to <paramref name="degrees"/> (0 at 12 o'clock, -90 at 9, 90 at 3); false with the reason when that cannot be done.</summary>
    bool TurnTo(double degrees, out string? problem);
}
