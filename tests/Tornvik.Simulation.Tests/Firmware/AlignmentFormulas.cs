/*
 * Fits y = C + A cos(angle) + B sin(angle) through three readings and turns the coefficients into
 * angles, offsets and foot values. Ps / d gives -A and Pc / d gives B, so the vertical results
 * come from Ps and the horizontal ones from Pc.
 */
namespace Tornvik.Simulation.Tests.Firmware;

/// <summary>
/// The result arithmetic of the application (the sinusoid through three readings, in single
/// precision), written out for the tests from its description.
/// </summary>
internal static class AlignmentFormulas
{
    public readonly record struct Point(float My, float Sy, float Angle);

    public readonly record struct Result(float VA, float VO, float HA, float HO, float F1V, float F2V, float F1H, float F2H);

    public static Result Compute(Point p0, Point p1, Point p2, float s2m, float c2m, float m2f, float f2f)
    {
        const float k = 0.017453292f;
        static float Sin(float degrees) => MathF.Sin(degrees * 0.017453292f);
        static float Cos(float degrees) => MathF.Cos(degrees * 0.017453292f);
        float r0 = p0.Angle, r1 = p1.Angle, r2 = p2.Angle;
        // Becomes 0 when two of the angles coincide, and the divisions then yield infinity or NaN;
        // angles -90, 0 and 90 give -2.
        var d = MathF.Sin((r2 - r0) * k) + (MathF.Sin((r1 - r2) * k) + MathF.Sin((r0 - r1) * k));
        float Ps(float x0, float x1, float x2) =>
            (x2 * (Sin(r0) - Sin(r1))) + ((x0 * (Sin(r1) - Sin(r2))) + (x1 * (Sin(r2) - Sin(r0))));
        float Pc(float x0, float x1, float x2) =>
            (x2 * (Cos(r0) - Cos(r1))) + ((x0 * (Cos(r1) - Cos(r2))) + (x1 * (Cos(r2) - Cos(r0))));

        float d0 = p0.My - p0.Sy, d1 = p1.My - p1.Sy, d2 = p2.My - p2.Sy;
        // Must not be 0, so s2m has to differ from 16; 400 gives 384.
        var span = s2m - 16f;
        var lever = c2m - 8f;
        var va = -(Ps(d0, d1, d2) / (span * d));
        var vo = -(va * lever) - (Ps(p0.My, p1.My, p2.My) / d);
        var ha = Pc(d0, d1, d2) / (span * d);
        var ho = (Pc(p0.My, p1.My, p2.My) / d) - (ha * lever);
        var l1 = lever + (m2f + 8f);
        var l2 = f2f + l1;
        return new Result(va, vo, ha, ho, vo + (va * l1), vo + (va * l2), ho + (ha * l1), ho + (ha * l2));
    }
}
