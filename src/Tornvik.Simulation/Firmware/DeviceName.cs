namespace Tornvik.Simulation.Firmware;

/// <summary>
/// The kit's Bluetooth device names: a fixed prefix, one position digit ("2" or "3" for the
/// movable machine, "1" or "4" for the stationary one) and the pair code both sensors of a kit share.
/// </summary>
public static class DeviceName
{
    public const string Prefix = "ORVANTINE";

    public static bool IsMovableDigit(int digit) => digit is 2 or 3;

    public static bool IsStationaryDigit(int digit) => digit is 1 or 4;

    /// <summary>A pair code may not be empty, and may not hold the name separator ";".</summary>
    public static bool IsValidPairCode(string? pairCode) =>
        !string.IsNullOrEmpty(pairCode) && pairCode.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public static string Build(int positionDigit, string pairCode)
    {
        if (positionDigit is < 1 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(positionDigit), positionDigit, "Position digits are 1 to 4.");
        }

        if (!IsValidPairCode(pairCode))
        {
            throw new ArgumentException("A pair code is one or more letters, digits, '-' or '_'.", nameof(pairCode));
        }

        return Prefix + positionDigit.ToString(System.Globalization.CultureInfo.InvariantCulture) + pairCode;
    }
}
