using System.Numerics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Workflow;

/// <summary>One of the four machine distances; the camera stands in front of the distance's target.</summary>
public sealed class DistanceInputScreen : InputScreen
{
    /// <summary>The camera's offset from the target on a distance screen.</summary>
    public static readonly Vector3 defaultOffset = new(0f, 0f, -50f);

    /// <summary>
    /// Places the camera at the target's world position plus <see cref="defaultOffset"/>. Without a
    /// target the camera keeps <see cref="DisplayScreen.defaultPosition"/>.
    /// </summary>
    public DistanceInputScreen(DisplayScreenId id, SceneObject? target)
        : base(id, target)
    {
        if (target is not null)
        {
            cameraPosition = target.Position + defaultOffset;
        }
    }

    public override double MaxValue() => DistanceLimits.Longest;

    /// <summary>The lower end of <see cref="DistanceLimits"/>; what OK accepts is <see cref="Model.distanceLimits"/>, which also keeps the coupling between the sensors.</summary>
    public override double MinValue() => id == DisplayScreenId.S2M ? DistanceLimits.ShortestSensorDistance : 0;
}
