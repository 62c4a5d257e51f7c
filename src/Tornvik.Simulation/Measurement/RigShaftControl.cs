using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Measurement;

/// <summary>Turns the simulated rig's shafts, which always turn.</summary>
public sealed class RigShaftControl(MachineRig rig) : IShaftControl
{
    public bool TurnTo(double degrees, out string? problem)
    {
        rig.TurnShaftsTo(degrees);
        problem = null;
        return true;
    }
}
