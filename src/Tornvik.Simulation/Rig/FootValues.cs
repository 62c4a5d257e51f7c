namespace Tornvik.Simulation.Rig;

/// <summary>
/// Where the movable machine's feet stand against a perfectly aligned position, in millimetres:
/// what a correct measurement reports as the front (1) and rear (2) foot values.
/// </summary>
public readonly record struct FootValues(double FrontVertical, double RearVertical, double FrontHorizontal, double RearHorizontal);
