namespace Tornvik.Ui.Corrections;

/// <summary>
/// The measured misalignment at the coupling (offsets in mm, angles as slopes) and where the motor's
/// feet stand: front feet <see cref="FrontFootMm"/> from the coupling, rear feet <see cref="FeetApartMm"/> behind them.
/// </summary>
public readonly record struct MeasuredSetUp(double VerticalOffset, double VerticalAngle, double HorizontalOffset, double HorizontalAngle, double FrontFootMm, double FeetApartMm)
{
    public double RearFootMm => FrontFootMm + FeetApartMm;

    public double Vertical(double z) => VerticalOffset + (VerticalAngle * z);

    public double Horizontal(double z) => HorizontalOffset + (HorizontalAngle * z);
}
