using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Widgets;

/// <summary>Fades the alpha of the widget on its object from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class AlphaTween : Tweener
{
    /// <summary>The alpha at the start.</summary>
    public float From { get; set; } = 1f;

    /// <summary>The alpha at the end.</summary>
    public float To { get; set; } = 1f;

    /// <summary>The widget's alpha now (0 when the object has no widget).</summary>
    public float Value
    {
        get => GetComponent<Widget>()?.Alpha ?? 0f;
        set
        {
            var w = GetComponent<Widget>();
            if (w is not null)
            {
                w.Alpha = value;
            }
        }
    }

    /// <summary>Fades <paramref name="sceneObject"/>'s widget from its alpha now to <paramref name="alpha"/> over <paramref name="duration"/> seconds; 0 or less sets it at once.</summary>
    public static AlphaTween Begin(SceneObject sceneObject, float duration, float alpha)
    {
        var t = Begin<AlphaTween>(sceneObject, duration);
        t.From = t.Value;
        t.To = alpha;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }

        return t;
    }

    /// <inheritdoc/>
    protected override void OnUpdate(float value, bool isFinished) => Value = From + ((To - From) * value);
}
