namespace Tornvik.Simulation.Firmware;

/// <summary>
/// One detector reading as the firmware produced it: the spot position it meant (with noise),
/// the electrode values it sent, and what the receiving side converts them to.
/// </summary>
/// <param name="SpotPosition">The spot position in millimetres, noise included.</param>
/// <param name="WantedMicrometres">The spot position rounded to whole micrometres.</param>
/// <param name="X1">Electrode 1 as sent.</param>
/// <param name="X2">Electrode 2 as sent.</param>
/// <param name="DeliveredMicrometres">
/// What the electrode values convert to through the sensor's table; null when the sum lies
/// outside the working window (no hit or overflow) and nothing is converted.
/// </param>
public readonly record struct DetectorReading(double SpotPosition, int WantedMicrometres, short X1, short X2, int? DeliveredMicrometres)
{
    public int Sum => X1 + X2;
}
