using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Tweening;

/// <summary>
/// A value moving toward a target over a duration of scaled frame time. Advanced once per frame
/// by the scene after the tasks; on the frame its elapsed time reaches the duration it applies
/// the target exactly and completes.
/// </summary>
public abstract class Tween
{
    /// <summary>
    /// Fraction of the duration by which summed frame times may fall short and still count as
    /// arrived: single-precision sums of 1/100 s reach 0.99999994 of a second, not 1.
    /// </summary>
    public const float EndTolerance = 1e-5f;

    private readonly float _duration;
    private float _elapsed;

    /// <summary>Creates a tween of <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    protected Tween(SceneObject target, float duration, Easing easing)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        _duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Easing = easing;
    }

    /// <summary>The object being animated.</summary>
    public SceneObject Target { get; }

    /// <summary>Seconds from start to target.</summary>
    public float Duration => _duration;

    /// <summary>Seconds elapsed so far.</summary>
    public float Elapsed => _elapsed;

    /// <summary>The easing curve.</summary>
    public Easing Easing { get; }

    /// <summary>True until completed or killed.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>True once the target value was reached.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Runs once when the tween reaches its target (not when killed).</summary>
    public event Action<Tween>? Completed;

    /// <summary>Tweens on one object with the same channel replace each other.</summary>
    internal abstract int Channel { get; }

    /// <summary>Stops the tween where it is; it does not complete.</summary>
    public void Kill() => IsPlaying = false;

    /// <summary>Applies the value at progress <paramref name="progress"/> (0 at the start value, 1 at the target).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Advances by <paramref name="deltaTime"/>; returns false once the tween is over.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!IsPlaying)
        {
            return false;
        }

        if (Target.IsDestroyed)
        {
            IsPlaying = false;
            return false;
        }

        _elapsed += deltaTime;
        if (_elapsed >= _duration * (1f - EndTolerance))
        {
            _elapsed = _duration;
            Apply(1f);
            IsPlaying = false;
            IsComplete = true;
            Completed?.Invoke(this);
            return false;
        }

        Apply(EasingFunctions.Evaluate(Easing, _elapsed / _duration));
        return true;
    }
}
