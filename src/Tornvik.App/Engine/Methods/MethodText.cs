using System.Globalization;

namespace Tornvik.Engine.Methods;

/// <summary>How a method and its readings are named on the screens, in the records and in the report.</summary>
public static class MethodText
{
    public const string Clock = "Clock: 9, 12, 3 o'clock";

    public const string Free = "Free angles";

    public const string Sweep = "Sweep";

    public static string Name(MeasurementMethod method) => method switch
    {
        MeasurementMethod.Free => Free,
        MeasurementMethod.Sweep => Sweep,
        _ => Clock,
    };

    /// <summary>The key stored in the preferences and the records: "clock", "free" or "sweep".</summary>
    public static string Key(MeasurementMethod method) => method switch
    {
        MeasurementMethod.Free => "free",
        MeasurementMethod.Sweep => "sweep",
        _ => "clock",
    };

    /// <summary>The method of a stored key; the clock method for anything else.</summary>
    public static MeasurementMethod FromKey(string? key) => key switch
    {
        "free" => MeasurementMethod.Free,
        "sweep" => MeasurementMethod.Sweep,
        _ => MeasurementMethod.Clock,
    };

    /// <summary>"at -35°, 0°, +35° (70° arc)": the angles of three points and the arc they span.</summary>
    public static string Angles(ReadOnlySpan<float> angles)
    {
        var arc = new AngleArc();
        var parts = new string[angles.Length];
        for (var i = 0; i < angles.Length; i++)
        {
            arc.Add(angles[i]);
            parts[i] = Degrees(angles[i]);
        }

        return "at " + string.Join(", ", parts) + string.Create(CultureInfo.InvariantCulture, $" ({arc.Degrees:0}\u00b0 arc)");
    }

    /// <summary>"70° arc, 45 pairs, residual 0.0011 mm, 2 left out: …"</summary>
    public static string SweepFigures(double arc, int pairs, double residualMm, string leftOut, bool inch) =>
        string.Create(CultureInfo.InvariantCulture, $"{arc:0}\u00b0 arc, {pairs} pairs, residual ") + Length(residualMm, inch) + ", " + leftOut;

    /// <summary>A length to a micrometre: "0.0011 mm" or "0.04 mils".</summary>
    public static string Length(double mm, bool inch) => inch
        ? string.Create(CultureInfo.InvariantCulture, $"{mm * 1000 / 25.4:0.00} mils")
        : string.Create(CultureInfo.InvariantCulture, $"{mm:0.0000} mm");

    public static string Degrees(double degrees) =>
        string.Create(CultureInfo.InvariantCulture, $"{degrees:+0.#;-0.#;0}\u00b0");
}
