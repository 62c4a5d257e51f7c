using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;


namespace Tornvik.Presentation.ViewHelpers;

/// <summary>
/// Slides a widget by tweening the relative offset of the <see cref="ScreenAnchor"/> on its object
/// from <see cref="from"/> to <see cref="to"/>. Pop-ups slide in and out by toggling it.
/// </summary>
public sealed class TweenOffset : Tweener
{
    /// <summary>The offset at the start of the tween.</summary>
    public Vector2 from;

    /// <summary>The offset at the end of the tween.</summary>
    public Vector2 to;

    /// <summary>The anchor of the same object, taken at creation.</summary>
    public ScreenAnchor? mAnchor;

    /// <summary>Kept as the toolkit's tweeners have it; not used.</summary>
    public SceneObject? mTrans;

    /// <summary>The anchor's relative offset, (0, 0) without an anchor; writing it without an anchor does nothing.</summary>
    public Vector2 offset
    {
        get => mAnchor?.RelativeOffset ?? Vector2.Zero;
        set
        {
            if (mAnchor is not null)
            {
                mAnchor.RelativeOffset = value;
            }
        }
    }

    /// <summary>
    /// Gets (or adds) the tweener of <paramref name="go"/>, and plays it from its current offset to
    /// <paramref name="offset"/> over <paramref name="duration"/> seconds; a duration of 0 or less
    /// places it at <paramref name="offset"/> at once.
    /// </summary>
    public static TweenOffset Begin(SceneObject go, float duration, Vector2 offset)
    {
        var t = Begin<TweenOffset>(go, duration);
        t.from = t.offset;
        t.to = offset;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }

        return t;
    }

    /// <summary>Runs at creation: takes the anchor of the same object.</summary>
    protected override void Awake() => mAnchor = GetComponent<ScreenAnchor>();

    /// <inheritdoc/>
    protected override void OnUpdate(float value, bool isFinished) => offset = (from * (1f - value)) + (to * value);
}
