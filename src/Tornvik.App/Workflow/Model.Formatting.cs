using System.Globalization;

namespace Tornvik.Workflow;

public sealed partial class Model
{
    public const double CONVERSION_INCH_TO_MM = 25.4;
    public const string ZERO_DECIMALS_NUMBER_FORMAT = "D";
    public const string TWO_DECIMALS_NUMBER_FORMAT = "F2";

    private const string InchMark = "\"";

    private LengthUnit displayLenghtUnit = LengthUnit.UNKNOWN;

    /// <summary>
    /// The display unit. Writing it reformats the four distance texts in the new unit and refreshes
    /// the screen; it is stored in the preferences only when the settings close.
    /// </summary>
    public LengthUnit DisplayLenghtUnit
    {
        get => displayLenghtUnit;
        set
        {
            displayLenghtUnit = value;
            if (ScreensBuilt)
            {
                foreach (var screen in (ReadOnlySpan<InputScreen>)[distanceS2MScreen, distanceC2MScreen, distanceM2FScreen, distanceF2FScreen])
                {
                    // An empty text is no entry at all, so that the next digit starts a new one.
                    var text = formatDistance(screen.distanceMm);
                    screen.distanceString = text.Length == 0 ? null : text;
                }
            }

            mainController?.RefreshGUI();
        }
    }

    /// <summary>The active input screen's text, a blank and its unit; null on any other screen.</summary>
    public string? getDistanceString() =>
        activeScreen is InputScreen screen ? screen.distanceString + " " + getUnitString(screen) : null;

    /// <summary>"mm", the inch mark (mils on a dial entry), or nothing while no unit is chosen.</summary>
    public string getUnitString(InputScreen? inputScreen) => displayLenghtUnit switch
    {
        LengthUnit.METRIC => "mm",
        LengthUnit.IMPERIAL => inputScreen is DialInputScreen ? "mils" : InchMark,
        _ => string.Empty,
    };

    /// <summary>A confirmed distance for the menus, with the inch mark in inches; "?" when not yet confirmed.</summary>
    public string measuredDistanceDisplay(DistanceInputScreen dis)
    {
        ArgumentNullException.ThrowIfNull(dis);
        if (!dis.measurementTaken)
        {
            return "?";
        }

        var text = formatDistance(dis.distanceMm);
        return displayLenghtUnit == LengthUnit.IMPERIAL ? text + InchMark : text;
    }

    /// <summary>
    /// A distance in millimetres for display, with "." as decimal point: inches with two decimals
    /// rounded half away from zero, or whole millimetres rounded half to even.
    /// </summary>
    /// <remarks>
    /// A distance that is not a number (a cleared entry) has no whole millimetres to show and
    /// writes the empty text, so an entry reformatted after a restart reads as empty; in inches it
    /// writes "NaN".
    /// </remarks>
    public string formatDistance(double input) =>
        displayLenghtUnit == LengthUnit.IMPERIAL ? FormatInches(input / CONVERSION_INCH_TO_MM) : FormatWholeMillimetres(input);

    /// <summary>The distance in the display unit, unrounded, as handed to the engine.</summary>
    public float formatDistanceNumerical(double input) =>
        (float)(displayLenghtUnit == LengthUnit.IMPERIAL ? input / CONVERSION_INCH_TO_MM : input);

    private static string FormatWholeMillimetres(double mm)
    {
        if (!double.IsFinite(mm))
        {
            return string.Empty;
        }

        var whole = Math.Round(mm, MidpointRounding.ToEven);
        return Math.Abs(whole) < long.MaxValue
            ? ((long)whole).ToString(ZERO_DECIMALS_NUMBER_FORMAT, CultureInfo.InvariantCulture)
            : whole.ToString("F0", CultureInfo.InvariantCulture);
    }

    // Rounded in decimal, from the double's 15 significant digits, so that a value typed as
    // 2.675 reads "2.68" as a person rounds it, not "2.67" from its binary neighbour.
    private static string FormatInches(double inches)
    {
        if (!double.IsFinite(inches) || Math.Abs(inches) >= 1e15)
        {
            return inches.ToString(TWO_DECIMALS_NUMBER_FORMAT, CultureInfo.InvariantCulture);
        }

        var rounded = Math.Round((decimal)inches, 2, MidpointRounding.AwayFromZero);
        return rounded.ToString(TWO_DECIMALS_NUMBER_FORMAT, CultureInfo.InvariantCulture);
    }
}
