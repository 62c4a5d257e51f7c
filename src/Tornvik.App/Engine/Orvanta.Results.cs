using Tornvik.Sensors;

namespace Tornvik.Engine;

// The misalignment at the coupling from the three points and the distances: a sinusoid through the
// three readings of each sensor, in single precision, in a fixed summation order; the foot values;
// the display strings and the tolerance classes.
public sealed partial class Orvanta
{
    /// <summary>Angle tolerance, mm per 100 mm.</summary>
    public const float angletol = 0.08f;

    /// <summary>Offset tolerance, mm.</summary>
    public const float offsettol = 0.1f;

    /// <summary>Distance from a sensor's rod to its measuring point, mm.</summary>
    public const float ROD_SENSOR_OFFSET = 8f;

    /// <summary>π/180 in single precision.</summary>
    private const float DegToRad = 0.017453292f;

    public float getVAResult() => -(Ps(d0, d1, d2) / (span() * fitD()));

    public float getVOResult()
    {
        var va = getVAResult();
        return -(va * (c2mCalc - ROD_SENSOR_OFFSET)) - (Ps(m0, m1, m2) / fitD());
    }

    public float getHAResult() => Pc(d0, d1, d2) / (span() * fitD());

    public float getHOResult()
    {
        var ha = getHAResult();
        return (Pc(m0, m1, m2) / fitD()) - (ha * (c2mCalc - ROD_SENSOR_OFFSET));
    }

    public float getF1V() => getVOResult() + (getVAResult() * frontLever());

    public float getF2V() => getVOResult() + (getVAResult() * rearLever());

    public float getF1H() => getHOResult() + (getHAResult() * frontLever());

    public float getF2H() => getHOResult() + (getHAResult() * rearLever());

    public string getVertAngResult() => angleString(getVAResult());

    public string getHoriAngResult() => angleString(getHAResult());

    public string getVertOffsResult() => lengthString(getVOResult(), resultformat);

    public string getHoriOffsResult() => lengthString(getHOResult(), resultformat);

    public string getFoot1Vert() => lengthString(getF1V(), resultformatfoot);

    public string getFoot2Vert() => lengthString(getF2V(), resultformatfoot);

    public string getFoot1Hori() => lengthString(getF1H(), resultformatfoot);

    public string getFoot2Hori() => lengthString(getF2H(), resultformatfoot);

    public int getVertAngTol() => getAngTol(getVAResult());

    public int getHoriAngTol() => getAngTol(getHAResult());

    public int getVertOffsTol() => getOffsTol(getVOResult());

    public int getHoriOffsTol() => getOffsTol(getHOResult());

    /// <summary>Tolerance class of an angle slope: ±1 within 0.08 mm/100 mm, ±2 within 0.16, ±3 beyond; NaN is -3.</summary>
    public int getAngTol(float value) => toleranceClass(value * 100f, angletol);

    /// <summary>Tolerance class of an offset: ±1 within 0.1 mm, ±2 within 0.2, ±3 beyond; NaN is -3.</summary>
    public int getOffsTol(float value) => toleranceClass(value, offsettol);

    private static int toleranceClass(float v, float t)
    {
        if (v >= 0)
        {
            return v <= t ? 1 : v <= 2 * t ? 2 : 3;
        }

        return v >= -t ? -1 : v >= -2 * t ? -2 : -3;
    }

    private string angleString(float slope)
    {
        var x = slope * 100f;
        if (Inch)
        {
            x *= 10f;
        }

        return NumberPattern.Format(x, resultformat);
    }

    private string lengthString(float mm, string pattern) =>
        NumberPattern.Format(Inch ? (mm * 1000f) / MmPerInch : mm, pattern);

    private float span() => s2mCalc - (2 * ROD_SENSOR_OFFSET);

    // Coupling to front foot: the two rod offsets cancel.
    private float frontLever() => (c2mCalc - ROD_SENSOR_OFFSET) + (m2fCalc + ROD_SENSOR_OFFSET);

    private float rearLever() => f2fCalc + frontLever();

    private float r0 => Measurepoints[0].MR;

    private float r1 => Measurepoints[1].MR;

    private float r2 => Measurepoints[2].MR;

    private float d0 => Measurepoints[0].MY - Measurepoints[0].SY;

    private float d1 => Measurepoints[1].MY - Measurepoints[1].SY;

    private float d2 => Measurepoints[2].MY - Measurepoints[2].SY;

    private float m0 => Measurepoints[0].MY;

    private float m1 => Measurepoints[1].MY;

    private float m2 => Measurepoints[2].MY;

    private float fitD() =>
        MathF.Sin((r2 - r0) * DegToRad) + (MathF.Sin((r1 - r2) * DegToRad) + MathF.Sin((r0 - r1) * DegToRad));

    private float Ps(float x0, float x1, float x2)
    {
        float s0 = MathF.Sin(r0 * DegToRad), s1 = MathF.Sin(r1 * DegToRad), s2 = MathF.Sin(r2 * DegToRad);
        return (x2 * (s0 - s1)) + ((x0 * (s1 - s2)) + (x1 * (s2 - s0)));
    }

    /// <summary>
    /// The sinusoid a + b·cos R + c·sin R through a sensor's three readings, at 12 o'clock (R = 0):
    /// a + b. The three points give it whatever angle the middle one was taken at; the constant
    /// term is a = Pa/D, the cosine term b = -Ps/D.
    /// </summary>
    private float fitAtTwelve(float x0, float x1, float x2) => (Pa(x0, x1, x2) - Ps(x0, x1, x2)) / fitD();

    private float Pa(float x0, float x1, float x2) =>
        (x2 * MathF.Sin((r0 - r1) * DegToRad)) + ((x0 * MathF.Sin((r1 - r2) * DegToRad)) + (x1 * MathF.Sin((r2 - r0) * DegToRad)));

    private float Pc(float x0, float x1, float x2)
    {
        float c0 = MathF.Cos(r0 * DegToRad), c1 = MathF.Cos(r1 * DegToRad), c2 = MathF.Cos(r2 * DegToRad);
        return (x2 * (c0 - c1)) + ((x0 * (c1 - c2)) + (x1 * (c2 - c0)));
    }
}
