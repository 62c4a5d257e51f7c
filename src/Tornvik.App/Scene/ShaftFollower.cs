using Tornvik.Platform.Scenes;

namespace Tornvik.SceneContent;

/// <summary>
/// Turns its object as <see cref="Leader"/> is turned: the motor's shaft, hub and sensor turn
/// about their own axis as the pump's shaft does, even while the motor is shown out of line.
/// </summary>
public sealed class ShaftFollower : Component
{
    /// <summary>The object whose local rotation is copied.</summary>
    public SceneObject? Leader { get; set; }

    /// <summary>Runs every frame: copies the leader's local rotation.</summary>
    protected override void Update()
    {
        if (Leader is { IsDestroyed: false } leader)
        {
            SceneObject.LocalRotation = leader.LocalRotation;
        }
    }
}
