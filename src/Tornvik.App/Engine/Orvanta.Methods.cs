using Tornvik.Engine.Methods;
using Tornvik.Sensors;

namespace Tornvik.Engine;

// Readings where the shafts cannot turn half a turn: points at any angles (each stored with the
// movable sensor's angle averaged over its capture) and a sweep fitted by least squares, whose
// fit is stored as the three points at 9, 12 and 3 o'clock it passes through, so that the results
// are computed by the same formulas as ever.
public sealed partial class Orvanta
{
    /// <summary>Points are stored with the angle they were taken at, not the clock position's.</summary>
    public bool freeAngles;

    /// <summary>The sweep, fed by the polling loop's replies while it runs.</summary>
    public readonly SweepCapture sweep = new();

    /// <summary>Stationary-sensor detector readings received: a reading at a position of its own counts them.</summary>
    public int stationaryReadings;

    /// <summary>The movable sensor's angle readings over the last second, to tell whether the shafts stand still.</summary>
    public readonly AngleSteadiness steadiness = new();

    /// <summary>How the last set of points was made, for the uncertainty: null after three captured points.</summary>
    private SweepResult? lastSweep;

    private double freeAngleFirst = double.NaN;
    private double freeAngleSum;
    private int freeAngleCount;

    /// <summary>The sweep's figures when it gave the points: pairs, arc and residual (mm).</summary>
    public readonly record struct SweepResult(int Pairs, double Arc, double Residual, int LeftOut, string LeftOutText);

    /// <summary>The sweep that gave the current points, or null when they were captured.</summary>
    public SweepResult? sweepResult => lastSweep;

    /// <summary>Whether the shafts have stood still over the last second.</summary>
    public bool shaftsSteady() => steadiness.IsSteady(Scene.Clock.Time);

    /// <summary>The angles of the points captured so far (none, one, two or three).</summary>
    public int capturedAngles(Span<double> into)
    {
        var n = 0;
        for (var i = 0; i < Math.Min(nextMeasPoint, 3) && n < into.Length; i++)
        {
            if (float.IsFinite(Measurepoints[i].MR))
            {
                into[n++] = Measurepoints[i].MR;
            }
        }

        return n;
    }

    /// <summary>Starts a sweep on the running polling loop: the points are cleared first.</summary>
    public bool startSweep()
    {
        if (sampling > 0 || !sensorsConnected())
        {
            return false;
        }

        remeasure();
        lastSweep = null;
        sweep.Start();
        return true;
    }

    /// <summary>
    /// Ends the sweep: with enough pairs over enough arc its fit becomes the three points and
    /// true; else false, the points left empty, and <paramref name="lacking"/> says what was missing.
    /// </summary>
    public bool finishSweep(out string? lacking)
    {
        sweep.Stop();
        lacking = sweep.Lacking();
        var m = default(Sinusoid);
        var st = default(Sinusoid);
        double mRms = 0, sRms = 0;
        if (lacking is null && !(sweep.MovableFit.TrySolve(out m, out mRms) && sweep.StationaryFit.TrySolve(out st, out sRms)))
        {
            lacking = "the readings do not fix a circle";
        }

        if (lacking is not null)
        {
            return false;
        }

        var d = m - st;
        remeasure();
        ReadOnlySpan<float> angles = [-90f, 0f, 90f];
        for (var i = 0; i < 3; i++)
        {
            var my = m.At(angles[i]);
            Measurepoints[i] = new HSAMeasurepoint { MY = (float)my, SY = (float)(my - d.At(angles[i])), MR = angles[i], SR = angles[i] };
        }

        nextMeasPoint = 3;
        var residual = Math.Max(mRms, sRms);
        lastSweep = new SweepResult(sweep.Kept, sweep.Arc.Degrees, residual, sweep.LeftOut, sweep.LeftOutText());
        return true;
    }

    /// <summary>Leaves a sweep without a result.</summary>
    public void cancelSweep() => sweep.Stop();

    /// <summary>What the readings' spread costs the current result; null without three points.</summary>
    public ReadingUncertainty? readingUncertainty()
    {
        if (lastSweep is { } s && sweep.Kept == s.Pairs)
        {
            return ReadingUncertainty.For(sweep.MovableFit, s2mCalc, c2mCalc, s.Residual);
        }

        if (nextMeasPoint < 3)
        {
            return null;
        }

        var design = new SinusoidFit();
        foreach (var p in Measurepoints)
        {
            if (!float.IsFinite(p.MR))
            {
                return null;
            }

            design.Add(p.MR, 0, ReadingUncertainty.SamplesPerPoint);
        }

        return ReadingUncertainty.For(design, s2mCalc, c2mCalc);
    }

    /// <summary>A reply of <paramref name="sensor"/> with its tokens, after its parser ran.</summary>
    private void methodsReply(OrvantaSensor sensor, string tokens)
    {
        var movable = ReferenceEquals(sensor, TDM);
        if (tokens.Contains("R,", StringComparison.Ordinal))
        {
            if (movable)
            {
                steadiness.Add(Scene.Clock.Time, sensor.Rval);
                if (sampling > 0 && freeAngles)
                {
                    noteFreeAngle(sensor.Rval);
                }
            }

            sweep.AngleReading(Scene.Clock.Time, sensor.Rval);
        }

        if (tokens.Contains("Y,", StringComparison.Ordinal))
        {
            if (movable)
            {
                sweep.MovableReading(Scene.Clock.Time, sensor.Yraw[0].value, sensor.Yraw[0].valid);
            }
            else
            {
                stationaryReadings++;
                sweep.StationaryReading(Scene.Clock.Time, sensor.Yraw[0].value, sensor.Yraw[0].valid, TDM.laserhit && TDS.laserhit, checkLaserOverflow());
            }
        }
    }

    /// <summary>A link status: a lost sensor pauses the sweep and forgets what was read before.</summary>
    private void methodsLinkStatus(string inputs)
    {
        if (inputs.Contains("disconnected bt:", StringComparison.Ordinal))
        {
            sweep.SensorLost();
            steadiness.Clear();
        }
    }

    private void noteFreeAngle(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            return;
        }

        // Taken the short way from the first, so readings either side of 180° average to 180°, not 0°.
        freeAngleFirst = freeAngleCount == 0 ? degrees : freeAngleFirst;
        freeAngleSum += Math.IEEERemainder(degrees - freeAngleFirst, 360);
        freeAngleCount++;
    }

    /// <summary>The movable sensor's angle averaged over the capture, normalised; its angle now when none came during it.</summary>
    private float freeAngleOfCapture()
    {
        var a = freeAngleCount == 0 ? TDM.Rval : freeAngleFirst + (freeAngleSum / freeAngleCount);
        freeAngleCount = 0;
        freeAngleSum = 0;
        var r = Math.IEEERemainder(a, 360);
        return (float)(r <= -180 ? r + 360 : r);
    }

    /// <summary>A capture starts: the free angle's average starts afresh.</summary>
    private void startFreeAngle()
    {
        freeAngleCount = 0;
        freeAngleSum = 0;
        lastSweep = null;
    }
}
