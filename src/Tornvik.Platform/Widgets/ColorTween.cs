using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Widgets;

/// <summary>Blends the colour of the widget on its object from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class ColorTween : Tweener
{
    /// <summary>The colour at the start.</summary>
    public Rgba From { get; set; } = Rgba.White;

    /// <summary>The colour at the end.</summary>
    public Rgba To { get; set; } = Rgba.White;

    /// <summary>The widget's colour now (clear when the object has no widget).</summary>
    public Rgba Value
    {
        get => GetComponent<Widget>()?.Color ?? Rgba.Clear;
        set
        {
            var w = GetComponent<Widget>();
            if (w is not null)
            {
                w.Color = value;
            }
        }
    }

    /// <summary>Blends <paramref name="sceneObject"/>'s widget from its colour now to <paramref name="color"/> over <paramref name="duration"/> seconds; 0 or less sets it at once.</summary>
    public static ColorTween Begin(SceneObject sceneObject, float duration, Rgba color)
    {
        var t = Begin<ColorTween>(sceneObject, duration);
        t.From = t.Value;
        t.To = color;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }

        return t;
    }

    /// <inheritdoc/>
    protected override void OnUpdate(float value, bool isFinished) => Value = Rgba.Lerp(From, To, value);
}
