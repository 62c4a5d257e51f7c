using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Tasks;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// What of a screen change is still under way: the steps this controller runs over frames after the
// model changed screens, and the glides it drives every frame.
public sealed partial class Main
{
    /// <summary>Logged before the sample button's clock position (9, 12 or 3) when the guidance offers it.</summary>
    public const string SampleOfferedLine = "Sample button offered at ";

    // The camera counts as arrived within this share of its way and these degrees of its turn, the
    // shaft within this many degrees of the sensors.
    private const float ArrivedShare = 0.001f;
    private const float ArrivedDegrees = 0.05f;
    private const float ShaftArrivedDegrees = 0.5f;

    private TaskHandle? _arrival;
    private TaskHandle? _ghostTurn;

    /// <summary>
    /// Whether the active screen is still on its way in: the camera gliding or its matrices
    /// blending, the distance screens' arrival step, the ghost turning, or the shaft in the view
    /// still turning to the sensors' angle.
    /// </summary>
    public bool IsScreenChanging
    {
        get
        {
            if (_arrival is { IsRunning: true } || _ghostTurn is { IsRunning: true } || blender is { IsBlending: true })
            {
                return true;
            }

            // The soft-foot check moves the camera by tweens of its own, not by the glide.
            if (!softfootactive && ActiveScreen is { } screen
                && (ProximityRatio() > ArrivedShare || Presentation.CameraViews.CameraFollow.RemainingTurnDegrees(SceneObject, screen, model?.PreviousScreen) > ArrivedDegrees))
            {
                return true;
            }

            return ShaftTurning();
        }
    }

    private bool ShaftTurning()
    {
        if (ActiveId is not (DisplayScreenId.Dials9oclock or DisplayScreenId.Dials12oclock or DisplayScreenId.Dials3oclock)
            || model is not { InclinometersOn: true } || rotatingShaft is null || orvanta is null)
        {
            return false;
        }

        var a = orvanta.getMR();
        if (!float.IsFinite(a))
        {
            return false;
        }

        var dot = Math.Abs(Quaternion.Dot(Quaternion.Normalize(rotatingShaft.LocalRotation), Rotation.AngleAxis(a, Vector3.UnitX)));
        var degrees = 2.0 * Math.Acos(Math.Min(1.0, dot)) * 180.0 / Math.PI;
        return degrees > ShaftArrivedDegrees;
    }
}
