using System.Globalization;

namespace Tornvik.Workflow;

public sealed partial class Model
{
    /// <summary>The entry text may grow by a digit only while it is shorter than this.</summary>
    public const double NUMBER_MAXLENGTH = 8;

    // The keypad writes "." whatever the device's number format, and only a sign and a point.
    private const NumberStyles EntryStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    /// <summary>
    /// Applies one key to the active input screen: edits its text, parses it into millimetres and,
    /// for OK, confirms it and moves on. On any other screen every key moves to the next screen,
    /// which is how a finished dial-reading sample advances.
    /// </summary>
    public void processNumpadButtonPressed(NumpadButton buttonPressed)
    {
        if (buttonPressed is < NumpadButton.ZERO or > NumpadButton.OK)
        {
            return;
        }

        if (activeScreen is not InputScreen screen)
        {
            MoveToNextScreen();
            return;
        }

        if (screen.willClearEntryIfNumpadButtonIsPressed)
        {
            if (buttonPressed != NumpadButton.OK)
            {
                screen.distanceString = null;
            }

            screen.willClearEntryIfNumpadButtonIsPressed = false;
        }

        var s = Edit(screen, screen.distanceString, buttonPressed);
        screen.distanceString = s;

        if (TryParseEntry(s, out var value))
        {
            if (displayLenghtUnit == LengthUnit.IMPERIAL)
            {
                value *= CONVERSION_INCH_TO_MM;
                if (screen.DisplayMils())
                {
                    value /= 1000;
                }
            }

            screen.distanceMm = value;
        }
        else
        {
            var reason = string.IsNullOrEmpty(s) ? "the entry is empty" : "the entry is not a decimal number";
            Services.Log.Warning("Exception while parsing: " + s + " (" + reason + ")");
        }

        if (buttonPressed == NumpadButton.OK)
        {
            // Only a value OK may be offered for is taken, whoever sends the key.
            if (!shouldDisplayNumpadOKButton())
            {
                mainController?.RefreshGUI();
                return;
            }

            screen.measurementTaken = true;
            MoveToNextScreen();
        }

        if (activeScreen is InputScreen)
        {
            mainController?.RefreshGUI();
        }
    }

    /// <summary>The key's label.</summary>
    public static string numpadButtonDisplay(NumpadButton numpadButton) => numpadButton switch
    {
        >= NumpadButton.ZERO and <= NumpadButton.NINE => ((int)numpadButton).ToString(CultureInfo.InvariantCulture),
        NumpadButton.C => "C",
        NumpadButton.BACKSPACE => "<<",
        NumpadButton.POINT => ".",
        NumpadButton.POSITIVE_NEGATIVE => "+/-",
        NumpadButton.OK => "OK",
        _ => string.Empty,
    };

    /// <summary>True when the active input screen holds a value that may be confirmed.</summary>
    public bool shouldDisplayNumpadOKButton()
    {
        if (activeScreen is not InputScreen screen)
        {
            return false;
        }

        var s = screen.distanceString;
        if (string.IsNullOrEmpty(s) || s == "-")
        {
            return false;
        }

        // Written so that a not-a-number value fails.
        return screen is DistanceInputScreen d
            ? distanceLimits(d).Contains(d.distanceMm)
            : screen.distanceMm >= screen.MinValue() && screen.distanceMm <= screen.MaxValue();
    }

    /// <summary>What a distance screen accepts: the shared distance limits, the coupling's bounded by the sensor distance entered.</summary>
    public DistanceRange distanceLimits(DistanceInputScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return DistanceLimits.For(screen.Id, distanceS2MScreen.distanceMm);
    }

    /// <summary>
    /// The limits of a distance screen in the display unit, as "16 to 9999 mm": each end rounded
    /// inwards to what the unit shows, so that the values written are accepted.
    /// </summary>
    public string distanceLimitsText(DistanceInputScreen screen)
    {
        var range = distanceLimits(screen);
        var inch = displayLenghtUnit == LengthUnit.IMPERIAL;
        var step = inch ? 0.01 : 1;
        var scale = inch ? CONVERSION_INCH_TO_MM : 1;
        var min = Math.Ceiling(Math.Round(range.Min / scale / step, 6)) * step;
        var max = Math.Floor(Math.Round(range.Max / scale / step, 6)) * step;
        var format = inch ? "0.00" : "0";
        return string.Create(CultureInfo.InvariantCulture, $"{min.ToString(format, CultureInfo.InvariantCulture)} to {max.ToString(format, CultureInfo.InvariantCulture)} {getUnitString(screen)}");
    }

    private static string? Edit(InputScreen screen, string? s, NumpadButton key)
    {
        switch (key)
        {
            case NumpadButton.C:
                return null;
            case NumpadButton.BACKSPACE:
                return string.IsNullOrEmpty(s) ? s : s[..^1];
            case NumpadButton.POINT:
                if (string.IsNullOrEmpty(s))
                {
                    return "0.";
                }

                if (s == "-")
                {
                    return "-0.";
                }

                return s.Contains('.', StringComparison.Ordinal) ? s : s + ".";
            case NumpadButton.POSITIVE_NEGATIVE:
                return s is not null && s.StartsWith('-') ? s[1..] : "-" + s;
            case NumpadButton.OK:
                return s;
            default:
                var digit = numpadButtonDisplay(key);
                if (s is null || s == "0")
                {
                    return digit;
                }

                if (s == "-0")
                {
                    return "-" + digit;
                }

                // The limit uses the value before this key, so an entry may pass the maximum by one
                // digit; OK stays hidden until it is back within the limits.
                return screen.distanceMm < screen.MaxValue() && s.Length < NUMBER_MAXLENGTH ? s + digit : s;
        }
    }

    private static bool TryParseEntry(string? s, out double value) =>
        double.TryParse(s, EntryStyle, CultureInfo.InvariantCulture, out value);
}
