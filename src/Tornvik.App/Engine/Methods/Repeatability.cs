using System.Globalization;
using Tornvik.Tolerances;

namespace Tornvik.Engine.Methods;

/// <summary>
/// Two results of the same machine, measured one after the other without touching it: the
/// spread of each coupling value, and whether it is above a fraction of the tolerance (a quarter
/// by default), which usually means a loose bracket or chain, a soft foot, vibration or air movement.
/// </summary>
public sealed record Repeatability(CouplingValues First, CouplingValues Second, double Fraction, AppliedTolerance Tolerance)
{
    /// <summary>The fraction of the tolerance a spread may reach by default.</summary>
    public const double DefaultFraction = 0.25;

    /// <summary>The settings key of the fraction, in percent.</summary>
    public const string KEY_REPEAT_PERCENT = "key_repeat_percent";

    /// <summary>Said beside a marked spread.</summary>
    public const string CausesText = "Results differ: check for loose brackets or chains, soft foot, vibration, air movement";

    public CouplingValues Spread => new(
        Math.Abs(Second.VerticalAngle - First.VerticalAngle),
        Math.Abs(Second.VerticalOffset - First.VerticalOffset),
        Math.Abs(Second.HorizontalAngle - First.HorizontalAngle),
        Math.Abs(Second.HorizontalOffset - First.HorizontalOffset));

    /// <summary>Whether each value's spread is above <see cref="Fraction"/> of the tolerance: vertical angle, vertical offset, horizontal angle, horizontal offset.</summary>
    public (bool VerticalAngle, bool VerticalOffset, bool HorizontalAngle, bool HorizontalOffset) Marked
    {
        get
        {
            var s = Spread;
            bool Angle(double v) => Math.Abs(Tolerance.AngleClass((float)(v / Fraction))) != 1;
            bool Offset(double v) => Math.Abs(Tolerance.OffsetClass((float)(v / Fraction))) != 1;
            return (Angle(s.VerticalAngle), Offset(s.VerticalOffset), Angle(s.HorizontalAngle), Offset(s.HorizontalOffset));
        }
    }

    public bool AnyMarked => Marked is var m && (m.VerticalAngle || m.VerticalOffset || m.HorizontalAngle || m.HorizontalOffset);

    /// <summary>The fraction stored in the settings (percent, 5 to 100), or the default.</summary>
    public static double FractionFrom(Platform.Settings.ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var percent = store.GetInt(KEY_REPEAT_PERCENT, (int)(DefaultFraction * 100));
        return percent is >= 5 and <= 100 ? percent / 100.0 : DefaultFraction;
    }

    /// <summary>"a quarter of the tolerance" or "30 % of the tolerance".</summary>
    public string LimitText() => Fraction == DefaultFraction
        ? "a quarter of the tolerance"
        : string.Create(CultureInfo.InvariantCulture, $"{Fraction * 100:0} % of the tolerance");
}

/// <summary>The four coupling values: angles as slopes (mm per mm), offsets in mm.</summary>
public readonly record struct CouplingValues(double VerticalAngle, double VerticalOffset, double HorizontalAngle, double HorizontalOffset)
{
    public static CouplingValues Of(Orvanta engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new(engine.getVAResult(), engine.getVOResult(), engine.getHAResult(), engine.getHOResult());
    }
}
