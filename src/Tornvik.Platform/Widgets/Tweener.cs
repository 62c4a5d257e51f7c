using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tweening;

namespace Tornvik.Platform.Widgets;

/// <summary>
/// The base of the widget tweens: a play position <see cref="Factor"/> from 0 (start) to 1 (end)
/// that moves by the frame's duration over <see cref="Duration"/>, forward or backward, and an
/// <see cref="OnUpdate"/> that applies the eased position to the widget.
/// </summary>
/// <remarks>
/// A tweener plays while it is enabled: it is created idle (disabled) and <see cref="PlayForward"/>,
/// <see cref="PlayReverse"/> and <see cref="Toggle"/> enable it. It advances in its
/// <c>Update</c>, once per frame while its object is active, after waiting <see cref="Delay"/>
/// seconds from each play. On the frame it reaches the end it was heading for, it applies that
/// end exactly, disables itself and raises <see cref="Finished"/> once.
/// </remarks>
public abstract class Tweener : Component
{
    private float _delayLeft;

    protected Tweener()
    {
        Enabled = false;
    }

    /// <summary>Seconds from one end to the other; 0 or less jumps to the end on the next update.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds to wait after each play before moving.</summary>
    public float Delay { get; set; }

    /// <summary>The curve from the play position to the applied value.</summary>
    public Easing Easing { get; set; } = Easing.Linear;

    /// <summary>Advance by real frame time, not by the scene's scaled time.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The play position, 0 at the start and 1 at the end.</summary>
    public float Factor { get; private set; }

    /// <summary>True when playing (or last played) towards the end, false towards the start.</summary>
    public bool IsForward { get; private set; } = true;

    /// <summary>Raised once each time a play reaches the end it was heading for.</summary>
    public event Action<Tweener>? Finished;

    /// <summary>
    /// Gets the tweener <typeparamref name="T"/> of <paramref name="sceneObject"/> (adding one when
    /// there is none), rewinds it to the start with <paramref name="duration"/> and plays it forward.
    /// </summary>
    public static T Begin<T>(SceneObject sceneObject, float duration)
        where T : Tweener, new()
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var t = sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
        t.Duration = duration;
        t.Factor = 0f;
        t.Play(true);
        return t;
    }

    /// <summary>Plays towards the end.</summary>
    public void PlayForward() => Play(true);

    /// <summary>Plays towards the start.</summary>
    public void PlayReverse() => Play(false);

    /// <summary>Plays towards the end (<paramref name="forward"/>) or the start, from where it is.</summary>
    public void Play(bool forward)
    {
        IsForward = forward;
        _delayLeft = Delay;
        Enabled = true;
    }

    /// <summary>Plays the other way: back towards the start once it has left it, else forward. Alternates when called repeatedly.</summary>
    public void Toggle() => Play(Factor > 0f ? !IsForward : true);

    /// <summary>Moves the play position back to the end it starts from in its direction, and applies it.</summary>
    public void ResetToBeginning() => Sample(IsForward ? 0f : 1f, false);

    /// <summary>Moves the play position to <paramref name="factor"/> (clamped to 0 … 1) and applies the eased value.</summary>
    public void Sample(float factor, bool isFinished)
    {
        Factor = float.IsFinite(factor) ? Math.Clamp(factor, 0f, 1f) : 0f;
        OnUpdate(EasingFunctions.Evaluate(Easing, Factor), isFinished);
    }

    /// <summary>Applies <paramref name="value"/>, the eased play position (0 at the start, 1 at the end).</summary>
    protected abstract void OnUpdate(float value, bool isFinished);

    /// <summary>Advances the play position by the frame's duration; see the class remarks.</summary>
    protected override void Update()
    {
        var clock = Scene.Clock;
        var dt = IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        Advance(dt);
    }

    private void Advance(float dt)
    {
        var step = Duration > 0f ? dt / Duration : 1f;
        var f = Factor + (IsForward ? step : -step);
        // Frame durations summed in single precision fall a hair short of the end; without the
        // tolerance a tween would finish one frame late.
        var finished = IsForward ? f >= 1f - Tween.EndTolerance : f <= Tween.EndTolerance;
        if (finished)
        {
            f = IsForward ? 1f : 0f;
        }

        Sample(f, finished);
        if (!finished)
        {
            return;
        }

        // Disabled before the handlers run, so that a handler may play it again.
        Enabled = false;
        try
        {
            Finished?.Invoke(this);
        }
        catch (Exception ex)
        {
            Services.Log.Error($"Tween end on {Name} failed: {ex}");
        }
    }
}
