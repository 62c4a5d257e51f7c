using System.Numerics;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Tweening;

/// <summary>
/// The tweening library: moves or turns scene objects to targets over a duration. A new move of an
/// object replaces its running move (and a new turn its running turn), so two never fight.
/// The default easing is <see cref="Easing.InOutSine"/>; durations are in scaled frame time.
/// </summary>
public sealed class TweenRunner
{
    private readonly Log _log;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _snapshot = [];

    internal TweenRunner(Log log) => _log = log;

    /// <summary>Number of tweens playing.</summary>
    public int Count => _tweens.Count(t => t.IsPlaying);

    /// <summary>Whether any tween is playing; asked every frame, so without allocating.</summary>
    public bool AnyPlaying
    {
        get
        {
            foreach (var t in _tweens)
            {
                if (t.IsPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Moves <paramref name="target"/>'s world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public MoveTween MoveTo(SceneObject target, Vector3 to, float duration, Easing easing = Easing.InOutSine) =>
        Add(new MoveTween(target, to, duration, easing));

    /// <summary>Turns <paramref name="target"/>'s world rotation to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public RotateTween RotateTo(SceneObject target, Quaternion to, float duration, Easing easing = Easing.InOutSine) =>
        Add(new RotateTween(target, to, duration, easing));

    /// <summary>Kills every tween of <paramref name="target"/>.</summary>
    public void KillAll(SceneObject target)
    {
        foreach (var t in _tweens)
        {
            if (ReferenceEquals(t.Target, target))
            {
                t.Kill();
            }
        }
    }

    /// <summary>Advances every tween, in start order. Called once per frame by the scene.</summary>
    internal void Advance(float deltaTime)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var t in _snapshot)
        {
            try
            {
                t.Advance(deltaTime);
            }
            catch (Exception ex)
            {
                t.Kill();
                _log.Error($"Tween of {t.Target.Name} failed: {ex}");
            }
        }

        _snapshot.Clear();
        _tweens.RemoveAll(static t => !t.IsPlaying);
    }

    private T Add<T>(T tween)
        where T : Tween
    {
        foreach (var t in _tweens)
        {
            if (ReferenceEquals(t.Target, tween.Target) && t.Channel == tween.Channel)
            {
                t.Kill();
            }
        }

        // A zero duration arrives at once rather than a frame late.
        if (tween.Duration > 0f)
        {
            _tweens.Add(tween);
        }
        else
        {
            tween.Advance(0f);
        }

        return tween;
    }
}
