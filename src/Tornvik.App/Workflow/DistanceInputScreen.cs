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

    public override double MaxValue() => 9999;

    /// <summary>The sensors cannot sit closer than 10 mm; the other distances may be negative.</summary>
    public override double MinValue() => id == DisplayScreenId.S2M ? 10 : -9999;
}
