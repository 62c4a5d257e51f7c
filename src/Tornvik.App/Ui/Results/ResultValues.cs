using Tornvik.Engine;
using Tornvik.Records;
using Tornvik.Sensors;
using Tornvik.Tolerances;

namespace Tornvik.Ui.Results;

/// <summary>
/// An alignment result as the program shows it, in one unit: the four coupling values, their
/// tolerance classes and the four foot values, written as the result screen writes them. The
/// result screen shows the live result through it and the job view a stored one, so the two
/// cannot come to differ.
/// </summary>
public sealed record ResultValues(
    string VerticalAngle,
    string VerticalOffset,
    string HorizontalAngle,
    string HorizontalOffset,
    string FrontVertical,
    string RearVertical,
    string FrontHorizontal,
    string RearHorizontal,
    ToleranceClasses Classes,
    bool Inch)
{
    private const float MmPerInch = 25.4f;

    /// <summary>The unit of the offsets and feet: "mm" or "mils".</summary>
    public string LengthUnit => Inch ? "mils" : "mm";

    /// <summary>The unit of the angles: "mm/100 mm" or "mils/in".</summary>
    public string AngleUnit => Inch ? "mils/in" : "mm/100 mm";

    /// <summary><paramref name="result"/> in inches (mils) with <paramref name="inch"/>, else in millimetres.</summary>
    public static ResultValues Of(AlignmentResult result, bool inch)
    {
        ArgumentNullException.ThrowIfNull(result);
        var coupling = inch ? Orvanta.resultformatinchcoupl : Orvanta.resultformatmmcoupl;
        var foot = inch ? Orvanta.resultformatinchfoot : Orvanta.resultformatmmfoot;
        return new(
            Angle(result.VerticalAngle, inch, coupling),
            Length(result.VerticalOffset, inch, coupling),
            Angle(result.HorizontalAngle, inch, coupling),
            Length(result.HorizontalOffset, inch, coupling),
            Length(result.FrontVertical, inch, foot),
            Length(result.RearVertical, inch, foot),
            Length(result.FrontHorizontal, inch, foot),
            Length(result.RearHorizontal, inch, foot),
            result.Classes,
            inch);
    }

    // The slope per 100 mm, or per inch in mils: ten times the first, computed as the engine does.
    private static string Angle(float slope, bool inch, string pattern)
    {
        var x = slope * 100f;
        if (inch)
        {
            x *= 10f;
        }

        return NumberPattern.Format(x, pattern);
    }

    private static string Length(float mm, bool inch, string pattern) =>
        NumberPattern.Format(inch ? (mm * 1000f) / MmPerInch : mm, pattern);
}
