namespace Tornvik.Platform.Tweening;

/// <summary>Easing curves: map a time fraction 0 … 1 to a progress fraction 0 … 1.</summary>
public enum Easing
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Starts slowly, arrives at speed.</summary>
    InQuad,

    /// <summary>Starts at speed, arrives gently.</summary>
    OutQuad,

    /// <summary>Gentle at both ends; the default for moves and turns.</summary>
    InOutSine,
}

/// <summary>Evaluates <see cref="Easing"/> curves.</summary>
public static class EasingFunctions
{
    /// <summary>The curve's progress at time fraction <paramref name="t"/> (clamped to 0 … 1); exactly 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return easing switch
        {
            Easing.InQuad => t * t,
            Easing.OutQuad => t * (2f - t),
            Easing.InOutSine => 0.5f - (0.5f * MathF.Cos(MathF.PI * t)),
            _ => t,
        };
    }
}
