namespace Tornvik.Simulation.Measurement;

/// <summary>Turns the shafts of the machine under measurement: a technician's hands, or the control port of the simulated kit's process.</summary>
public interface IShaftControl
{
    /// <summary>How far the shafts can turn, from and to in degrees, as the technician sees on site; the whole turn when nothing is in the way.</summary>
    (double From, double To) Reach => (-180, 180);

    /// <summary>Turns the shafts to <paramref name="degrees"/> (0 at 12 o'clock, -90 at 9, 90 at 3); false with the reason when that cannot be done.</summary>
    bool TurnTo(double degrees, out string? problem);
}
