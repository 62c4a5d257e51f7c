using System.Numerics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Tweening;

/// <summary>Moves an object's world position from where it was at the start to a target.</summary>
public sealed class MoveTween : Tween
{
    private readonly Vector3 _from;

    internal MoveTween(SceneObject target, Vector3 to, float duration, Easing easing)
        : base(target, duration, easing)
    {
        _from = target.Position;
        To = to;
    }

    /// <summary>The target position.</summary>
    public Vector3 To { get; }

    internal override int Channel => 1;

    /// <inheritdoc/>
    protected override void Apply(float progress) =>
        Target.Position = progress >= 1f ? To : Vector3.Lerp(_from, To, progress);
}
