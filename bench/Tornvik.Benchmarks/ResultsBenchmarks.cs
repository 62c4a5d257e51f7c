using BenchmarkDotNet.Attributes;
using Tornvik.Engine;

namespace Tornvik.Benchmarks;

/// <summary>
/// What the result and shims screens read from the engine once the three points are in: the four
/// coupling values and four foot values as numbers, their eight strings and the four tolerance
/// classes, each recomputed from the points and distances as the screens ask for them.
/// </summary>
[MemoryDiagnoser]
public class ResultsBenchmarks
{
    private Orvanta _engine = null!;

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
        LiveValuesBenchmarks.Set(_engine.Measurepoints[0], -90, 0f, 0f);
        LiveValuesBenchmarks.Set(_engine.Measurepoints[1], 0, 0.20f, -0.10f);
        LiveValuesBenchmarks.Set(_engine.Measurepoints[2], 90, 0.10f, 0.05f);
    }

    [Benchmark]
    public float Numbers()
    {
        var e = _engine;
        return e.getVAResult() + e.getVOResult() + e.getHAResult() + e.getHOResult()
            + e.getF1V() + e.getF2V() + e.getF1H() + e.getF2H();
    }

    [Benchmark]
    public int ResultScreen()
    {
        var e = _engine;
        var length = e.getVertAngResult().Length + e.getHoriAngResult().Length + e.getVertOffsResult().Length + e.getHoriOffsResult().Length
            + e.getFoot1Vert().Length + e.getFoot2Vert().Length + e.getFoot1Hori().Length + e.getFoot2Hori().Length;
        return length + e.getVertAngTol() + e.getHoriAngTol() + e.getVertOffsTol() + e.getHoriOffsTol();
    }
}
