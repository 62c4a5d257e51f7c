using System.Numerics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Tweening;

/// <summary>Turns an object's world rotation from where it was at the start to a target, along the shortest arc.</summary>
public sealed class RotateTween : Tween
{
    private readonly Quaternion _from;

    internal RotateTween(SceneObject target, Quaternion to, float duration, Easing easing)
        : base(target, duration, easing)
    {
        _from = target.Rotation;
        To = Quaternion.Normalize(to);
    }

    /// <summary>The target rotation.</summary>
    public Quaternion To { get; }

    internal override int Channel => 2;

    /// <inheritdoc/>
    protected override void Apply(float progress) =>
        Target.Rotation = progress >= 1f ? To : Quaternion.Slerp(_from, To, progress);
}
