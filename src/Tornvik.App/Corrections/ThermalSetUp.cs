namespace Tornvik.Corrections;

/// <summary>
/// The figures a thermal target is derived from: both machines' growth and, for the stationary
/// machine, the distances from the coupling centre to its front (nearer) and rear feet (mm).
/// </summary>
public sealed record ThermalSetUp(MachineGrowth Movable, MachineGrowth Stationary, double StationaryFrontFootMm, double StationaryRearFootMm);
