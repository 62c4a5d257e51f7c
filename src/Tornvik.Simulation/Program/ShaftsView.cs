using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.SceneContent;
using Tornvik.Workflow;

namespace Tornvik.Simulation.Program;

/// <summary>
/// Turns the view's shafts to where the kit's shafts are. On the dial-reading screens the
/// controller turns them itself (after the sensor's angle, or with the ghost), so there this
/// leaves them alone.
/// </summary>
internal sealed class ShaftsView(ProgramParts parts, Func<double> angle) : Component
{
    /// <summary>Every frame, off the dial-reading screens: the shafts to the kit's angle, when it is known and has changed.</summary>
    protected override void Update()
    {
        if (parts.Model.ActiveScreen?.Id is DisplayScreenId.Dials9oclock or DisplayScreenId.Dials12oclock or DisplayScreenId.Dials3oclock)
        {
            return;
        }

        var a = angle();
        if (!double.IsFinite(a))
        {
            return;
        }

        var machine = parts.Machine;
        if ((float)a != machine.ShaftAngle || machine.RotatingShaft.LocalRotation != Rotation.AngleAxis((float)a, Vector3.UnitX))
        {
            machine.TurnShaftsTo((float)a);
        }
    }
}
