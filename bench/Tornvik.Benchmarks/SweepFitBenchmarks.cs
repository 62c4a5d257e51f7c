using BenchmarkDotNet.Attributes;
using Tornvik.Engine.Methods;

namespace Tornvik.Benchmarks;

/// <summary>
/// The sweep's least-squares fit: adding one reading pair to running sums that already hold
/// <see cref="Held"/> pairs (the same cost and no allocation at the thousandth as at the first),
/// and solving the fit over 1,000 pairs.
/// </summary>
[MemoryDiagnoser]
public class SweepFitBenchmarks
{
    private readonly SinusoidFit _movable = new();
    private readonly SinusoidFit _stationary = new();
    private readonly SinusoidFit _thousand = new();
    private double _angle;

    [Params(0, 999)]
    public int Held { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Held; i++)
        {
            Add(_movable, _stationary, -45 + (0.09 * i));
        }

        for (var i = 0; i < 1000; i++)
        {
            Add(_thousand, _stationary, -45 + (0.09 * i));
        }
    }

    [Benchmark]
    public int AddPair()
    {
        _angle = _angle > 45 ? -45 : _angle + 0.09;
        Add(_movable, _stationary, _angle);
        return _movable.Count;
    }

    [Benchmark]
    public double FitOverAThousandPairs()
    {
        _thousand.TrySolve(out var fit, out var rms);
        return fit.B + rms;
    }

    private static void Add(SinusoidFit m, SinusoidFit s, double degrees)
    {
        var r = degrees * (Math.PI / 180);
        m.Add(degrees, 0.3 + (0.08 * Math.Cos(r)) + (0.04 * Math.Sin(r)));
        s.Add(degrees, -0.2 - (0.05 * Math.Cos(r)) + (0.02 * Math.Sin(r)));
    }
}
