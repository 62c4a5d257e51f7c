/*
 * Copies a finished measurement out of the engine into one MeasurementResult. Read calls the
 * engine's getters for values, texts, tolerances and arrow codes, while its local functions pair
 * each raw number with its display-unit form. It does not check that the engine holds completed
 * points, so the caller must run it after the readings and before the engine is reset for another
 * measurement.
 */
using Tornvik.Engine;
using Tornvik.Engine.Methods;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Measurement;

/// <summary>The result screen's content, read from the engine after its three captures.</summary>
public static class ResultReading
{
    public static MeasurementResult Read(Orvanta e, ScenarioUnit unit, IReadOnlyList<CaptureRecord> captures, MeasurementMethod method = MeasurementMethod.Clock)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Raw keeps the plain slope, while Shown starts from the slope over 100 mm: 0.0005 becomes
        // 0.05 before the engine's unit conversion.
        ResultValue Angle(float slope, string text, int tolerance) => new(slope, e.mmR2inchR(slope * 100f), text, tolerance);
        ResultValue Length(float mm, string text, int? tolerance) => new(mm, e.mm2mils(mm), text, tolerance);
        // Rounding comes after conversion because the shim step depends on the display unit, which
        // Inch selects.
        ShimValue Shim(float foot, string text, int arrow) => new(Orvanta.roundToShim(e.mm2mils(foot), e.Inch), text, arrow);
        return new MeasurementResult
        {
            Unit = unit,
            Distances = new EnteredDistances(e.s2m, e.c2m, e.m2f, e.f2f),
            VerticalAngle = Angle(e.getVAResult(), e.getVertAngResult(), e.getVertAngTol()),
            VerticalOffset = Length(e.getVOResult(), e.getVertOffsResult(), e.getVertOffsTol()),
            HorizontalAngle = Angle(e.getHAResult(), e.getHoriAngResult(), e.getHoriAngTol()),
            HorizontalOffset = Length(e.getHOResult(), e.getHoriOffsResult(), e.getHoriOffsTol()),
            FrontVertical = Length(e.getF1V(), e.getFoot1Vert(), null),
            RearVertical = Length(e.getF2V(), e.getFoot2Vert(), null),
            FrontHorizontal = Length(e.getF1H(), e.getFoot1Hori(), null),
            RearHorizontal = Length(e.getF2H(), e.getFoot2Hori(), null),
            FrontShim = Shim(e.getF1V(), e.getShim1(), e.getShimArrow1()),
            RearShim = Shim(e.getF2V(), e.getShim2(), e.getShimArrow2()),
            Points = [.. e.Measurepoints.Select(p => (p.MY, p.SY, p.MR))],
            Captures = captures,
            Method = method,
            Uncertainty = e.readingUncertainty(),
            Sweep = e.sweepResult,
        };
    }
}
