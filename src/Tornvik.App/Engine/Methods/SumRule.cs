using System.Globalization;

namespace Tornvik.Engine.Methods;

/// <summary>
/// The validity check of four positions: for each sensor, readings zeroed at 9 o'clock at 9 and
/// 3 o'clock add up to those at 12 and 6 o'clock, within 15 % of the larger sum or 0.02 mm,
/// whichever is more. Readings that break it are not consistent: something moved or slipped.
/// </summary>
public static class SumRule
{
    public const double Share = 0.15;

    public const double Floor = 0.02;

    /// <summary>One sensor's check from its readings at 9, 12, 3 and 6 o'clock (mm).</summary>
    public static (bool Consistent, double Difference, double Allowed) Check(double nine, double twelve, double three, double six)
    {
        // Zeroed at 9 o'clock, as a dial indicator is.
        var across = three - nine;
        var down = (twelve - nine) + (six - nine);
        var difference = Math.Abs(across - down);
        var allowed = Math.Max(Floor, Share * Math.Max(Math.Abs(across), Math.Abs(down)));
        return (difference <= allowed, difference, allowed);
    }

    /// <summary>What the check says, for both sensors, in mm or mils.</summary>
    public static string Text((bool Consistent, double Difference, double Allowed) movable, (bool Consistent, double Difference, double Allowed) stationary, bool inch)
    {
        string L(double mm) => inch
            ? string.Create(CultureInfo.InvariantCulture, $"{mm * 1000 / 25.4:0.0} mils")
            : string.Create(CultureInfo.InvariantCulture, $"{mm:0.000} mm");
        var verdict = movable.Consistent && stationary.Consistent
            ? "6 o'clock check: the readings are consistent"
            : "6 o'clock check: the readings are not consistent: check the brackets and take them again";
        return verdict + $"\nM off by {L(movable.Difference)} (allowed {L(movable.Allowed)}), S off by {L(stationary.Difference)} (allowed {L(stationary.Allowed)})";
    }
}
