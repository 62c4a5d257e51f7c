using Tornvik.Sensors;

namespace Tornvik.Engine;

// Shims for the vertical correction and the live values while the machine is moved: thickness
// rounding, per-foot arrows, live angle, offset and foot values with their classes and blocking.
public sealed partial class Orvanta
{
    /// <summary>Foot values below this (mm, in both units) count as small when choosing an arrow.</summary>
    private const float SmallFootValue = 0.1f;

    /// <summary>Newest Y readings averaged for the live values.</summary>
    private const int LiveSamples = 3;

    private static readonly int[] ShimArrows = [1, -1, 2, -2, 2, -2];
    private static readonly int[] AlignArrows = [1, -1, 2, -2, 3, -3];

    /// <summary>The shim thickness for a foot value: whole mils in inch mode, 0.05 mm steps otherwise; the sign is dropped.</summary>
    public static float roundToShim(float value, bool inchsetting)
    {
        var v = MathF.Abs(value);
        if (inchsetting)
        {
            return (float)Math.Round((double)v, MidpointRounding.ToEven);
        }

        var h = (float)Math.Round((double)(v * 100f), MidpointRounding.ToEven);
        var t = (h / 100f) * 10f;
        var w = MathF.Truncate(t);
        var f = t - w;
        var result = f > 0.75f ? w + 1f : f > 0.25f ? w + 0.5f : w;
        return result / 10f;
    }

    public string getShim1() => shimString(getF1V());

    public string getShim2() => shimString(getF2V());

    /// <summary>The shim arrow of the rear foot (2) or the front foot (any other number).</summary>
    public int getShimArrow(int foot) =>
        chooseArrow(getVertAngTol(), getVertOffsTol(), getF1V(), getF2V(), foot, live: false);

    public int getShimArrow1() => getShimArrow(1);

    public int getShimArrow2() => getShimArrow(2);

    public float getHoriAlignAngleFloat() => liveAngle(false);

    public float getHoriAlignOffsetFloat() => liveOffset(false);

    public float getHoriAlignF1Float() => liveFoot(false, frontLever());

    public float getHoriAlignF2Float() => liveFoot(false, rearLever());

    /// <summary>The live values as the strings of the same <paramref name="force"/> compute them.</summary>
    public float getHoriAlignAngleFloat(bool force) => liveAngle(force);

    public float getHoriAlignOffsetFloat(bool force) => liveOffset(force);

    public float getHoriAlignF1Float(bool force) => liveFoot(force, frontLever());

    public float getHoriAlignF2Float(bool force) => liveFoot(force, rearLever());

    public int getHoriAngTolAlign() => getHoriAngTolAlign(false);

    public int getHoriOffsTolAlign() => getHoriOffsTolAlign(false);

    /// <summary>The live classes as the strings of the same <paramref name="force"/> compute them: with the inclinometers off the horizontal plane stands at any angle.</summary>
    public int getHoriAngTolAlign(bool force) => getAngTol(liveAngle(force));

    public int getHoriOffsTolAlign(bool force) => getOffsTol(liveOffset(force));

    public string getHoriAlignAngle() => getHoriAlignAngle(false);

    public string getHoriAlignOffset() => getHoriAlignOffset(false);

    public string getHoriAlignF1() => getHoriAlignF1(false);

    public string getHoriAlignF2() => getHoriAlignF2(false);

    public string getHoriAlignAngle(bool force) => liveBlocked(force) ? Dashes : angleString(liveAngle(force));

    public string getHoriAlignOffset(bool force) => liveBlocked(force) ? Dashes : lengthString(liveOffset(force), resultformat);

    public string getHoriAlignF1(bool force) => liveBlocked(force) ? Dashes : lengthString(liveFoot(force, frontLever()), resultformatfoot);

    public string getHoriAlignF2(bool force) => liveBlocked(force) ? Dashes : lengthString(liveFoot(force, rearLever()), resultformatfoot);

    /// <summary>The live arrow of the rear foot (2) or the front foot; 0 without both laser hits, and outside the angle windows unless forced.</summary>
    public int getAlignArrow(int foot, bool force) =>
        getAlignArrow(foot, force, getHoriAngTolAlign(force), getHoriOffsTolAlign(force));

    /// <summary>
    /// As <see cref="getAlignArrow(int, bool)"/>, with the live classes given: the screen classes
    /// the live values by the tolerance chosen, and the guards stay here, where the other arrows have them.
    /// </summary>
    public int getAlignArrow(int foot, bool force, int angleClass, int offsetClass)
    {
        if (!TDM.laserhit || !TDS.laserhit)
        {
            return 0;
        }

        if (!force && !inLiveWindow())
        {
            return 0;
        }

        return chooseArrow(angleClass, offsetClass, liveFoot(force, frontLever()), liveFoot(force, rearLever()), foot, live: true);
    }

    public int getAlignArrow(int foot) => getAlignArrow(foot, false);

    public int getAlignArrow1() => getAlignArrow(1, false);

    public int getAlignArrow1(bool force) => getAlignArrow(1, force);

    public int getAlignArrow2() => getAlignArrow(2, false);

    public int getAlignArrow2(bool force) => getAlignArrow(2, force);

    private const string Dashes = "-----";

    /// <summary>The arrow choice shared by the shims (<paramref name="live"/> false) and the live move.</summary>
    internal static int chooseArrow(int a, int o, float f1, float f2, int foot, bool live)
    {
        var table = live ? AlignArrows : ShimArrows;
        var key = (10 * Math.Abs(o)) + Math.Abs(a);
        var abs1 = MathF.Abs(f1);
        var abs2 = MathF.Abs(f2);
        int front, rear;
        var small1 = abs1 < SmallFootValue;
        var small2 = abs2 < SmallFootValue;
        var withinThrice = Math.Abs(a) < 3 && Math.Abs(o) < 3;
        if (abs1 < abs2)
        {
            if (key == 11)
            {
                front = 0;
                rear = 0;
            }
            else
            {
                front = 2;
                rear = key == 21 ? 2 : 4;
                if (small1 && small2)
                {
                    front = 0;
                    rear = 2;
                }
                else if (small1 || small2)
                {
                    front = 0;
                    rear = withinThrice ? 2 : 4;
                }
            }
        }
        else
        {
            if (key == 11)
            {
                front = 0;
                rear = 0;
            }
            else
            {
                front = key == 21 ? 2 : 4;
                rear = 2;
                if (small1 && small2)
                {
                    front = 2;
                    rear = 0;
                }
                else if (small1 || small2)
                {
                    front = withinThrice ? 2 : 4;
                    rear = 0;
                }
            }
        }

        var (baseIndex, value) = foot == 2 ? (rear, f2) : (front, f1);
        return table[baseIndex + (value > 0 ? 1 : 0)];
    }

    private string shimString(float footMm)
    {
        var x = Inch ? (footMm * 1000f) / MmPerInch : footMm;
        return NumberPattern.Format(roundToShim(x, Inch), shimformat);
    }

    /// <summary>
    /// Whether the live values are taken in the vertical plane: with the inclinometers guarding and
    /// the movable sensor at 12 o'clock the detectors read the vertical plane, so the values compare
    /// with what the sensors would read there on the unmoved machine and with the vertical results.
    /// </summary>
    private bool liveInVerticalPlane(bool force) => !force && inTwelveWindow();

    /// <summary>
    /// What the movable and stationary detectors read on the unmoved machine in the plane of the
    /// live values. At 3 o'clock that is the 3 o'clock point. At 12 o'clock it is each sensor's
    /// fitted sinusoid at 0, not the 12 o'clock point: that point may have been taken upside down
    /// (at 180), where the vertical term reads with the opposite sign.
    /// </summary>
    private (float My, float Sy) liveReference(bool vertical)
    {
        if (!vertical)
        {
            var p = Measurepoints[2];
            return (p.MY, p.SY);
        }

        var q = Measurepoints;
        return (fitAtTwelve(q[0].MY, q[1].MY, q[2].MY), fitAtTwelve(q[0].SY, q[1].SY, q[2].SY));
    }

    private float liveAngle(bool force)
    {
        var vertical = liveInVerticalPlane(force);
        var (refM, refS) = liveReference(vertical);
        var result = vertical ? getVAResult() : getHAResult();
        var s = s2mCalc;
        var ym = TDM.getAverageYraw(LiveSamples);
        var ys = TDS.getAverageYraw(LiveSamples);
        return ((ym - ys) / s) - (((refM - refS) - (result * s)) / s);
    }

    private float liveOffset(bool force)
    {
        var vertical = liveInVerticalPlane(force);
        var (refM, _) = liveReference(vertical);
        var angle = vertical ? getVAResult() : getHAResult();
        var offset = vertical ? getVOResult() : getHOResult();
        var a = liveAngle(force);
        var c = c2mCalc;
        var ym = TDM.getAverageYraw(LiveSamples);
        return ((ym - (a * c)) - refM) + (offset + (angle * c));
    }

    private float liveFoot(bool force, float lever) => liveOffset(force) + (liveAngle(force) * lever);

    private bool liveBlocked(bool force) => !force && (!TDM.laserhit || !TDS.laserhit || !inLiveWindow());

    /// <summary>The movable sensor within 3 degrees of 12 or of 3 o'clock, limits included.</summary>
    private bool inLiveWindow()
    {
        var r = TDM.Rval;
        return !(r < -3f || r > 93f || (r > 3f && r < 87f));
    }

    /// <summary>The movable sensor within 3 degrees of 12 o'clock, limits included: the live values are the vertical plane's.</summary>
    public bool inTwelveWindow()
    {
        var r = TDM.Rval;
        return r >= -3f && r <= 3f;
    }
}
