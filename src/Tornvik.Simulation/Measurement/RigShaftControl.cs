using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Measurement;

/// <summary>Turns the simulated rig's shafts, as far as its rotation limits let them.</summary>
public sealed class RigShaftControl(MachineRig rig) : IShaftControl
{
    public (double From, double To) Reach => rig.RotationLimits is { } l ? (l.From, l.To) : (-180, 180);

    public double Angle => rig.ShaftAngle;

    public bool TurnTo(double degrees, out string? problem)
    {
        var reached = rig.TurnShaftsTo(degrees);
        problem = rig.LimitStop;
        return reached;
    }
}
