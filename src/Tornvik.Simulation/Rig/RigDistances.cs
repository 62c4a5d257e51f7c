namespace Tornvik.Simulation.Rig;

/// <summary>
/// The four distances of a machine set-up, in millimetres, as a technician measures them.
/// </summary>
/// <param name="SensorToSensor">S2M: from the stationary sensor to the movable sensor.</param>
/// <param name="CouplingToSensor">C2M: from the coupling centre to the movable sensor.</param>
/// <param name="SensorToFrontFoot">M2F: from the movable sensor to the front foot.</param>
/// <param name="FrontToRearFoot">F2F: from the front foot to the rear foot.</param>
public readonly record struct RigDistances(
    double SensorToSensor,
    double CouplingToSensor,
    double SensorToFrontFoot,
    double FrontToRearFoot)
{
    /// <summary>The gap between the sensor rods and the detectors on either side.</summary>
    public const double RodSensorOffset = 8;

    /// <summary>Axial position of the movable sensor's detector.</summary>
    public double MovableDetectorZ => CouplingToSensor - RodSensorOffset;

    /// <summary>Axial position of the stationary sensor's detector.</summary>
    public double StationaryDetectorZ => CouplingToSensor - SensorToSensor + RodSensorOffset;

    /// <summary>Axial position of the front foot (L1).</summary>
    public double FrontFootZ => CouplingToSensor + SensorToFrontFoot;

    /// <summary>Axial position of the rear foot (L2).</summary>
    public double RearFootZ => FrontFootZ + FrontToRearFoot;
}
