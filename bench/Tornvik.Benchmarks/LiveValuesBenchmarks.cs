using BenchmarkDotNet.Attributes;
using Tornvik.Engine;
using Tornvik.Sensors;

namespace Tornvik.Benchmarks;

/// <summary>
/// One alignment-screen frame's worth of live values: the four live strings, both live classes and
/// both live arrows, each recomputed from the points, the distances and the sensors' newest
/// readings, as the screen reads them every frame.
/// </summary>
[MemoryDiagnoser]
public class LiveValuesBenchmarks
{
    private Orvanta _engine = null!;

    /// <summary>The movable sensor's angle: at 3 o'clock the live values are horizontal, at 12 vertical (from the fitted sinusoids).</summary>
    [Params(89.5f, 0.5f)]
    public float MovableAngle { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Orvanta
        {
            s2m = 400,
            c2m = 100,
            m2f = 150,
            f2f = 300,
        };
        Set(_engine.Measurepoints[0], -90, 0f, 0f);
        Set(_engine.Measurepoints[1], 0, 0.20f, -0.10f);
        Set(_engine.Measurepoints[2], 90, 0.10f, 0.05f);
        Fill(_engine.TDM, 0.14f, MovableAngle);
        Fill(_engine.TDS, 0.05f, 90.2f);
    }

    [Benchmark]
    public int AlignmentScreenFrame()
    {
        var e = _engine;
        var length = e.getHoriAlignAngle().Length + e.getHoriAlignOffset().Length + e.getHoriAlignF1().Length + e.getHoriAlignF2().Length;
        return length + e.getHoriAngTolAlign() + e.getHoriOffsTolAlign() + e.getAlignArrow1() + e.getAlignArrow2();
    }

    /// <summary>One of the three captured points, both sensors at one angle.</summary>
    internal static void Set(HSAMeasurepoint p, float angle, float my, float sy)
    {
        p.MR = p.SR = angle;
        p.MY = my;
        p.SY = sy;
    }

    private static void Fill(OrvantaSensor sensor, float y, float angle)
    {
        for (var i = 0; i < sensor.Yraw.Length; i++)
        {
            sensor.Yraw[i] = new Samples(y, true);
        }

        sensor.Yval = y;
        sensor.Rval = angle;
        sensor.laserhit = true;
    }
}
