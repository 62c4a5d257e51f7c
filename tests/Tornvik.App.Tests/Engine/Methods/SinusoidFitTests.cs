/*
 * Checks the least-squares fit of a sinusoid to detector readings over shaft angle. Readings go in
 * through Add, optionally with a sample count; TrySolve then gives the coefficients and the rms
 * residual, and TryCoefficientVariances gives what the angles alone determine. Both refuse while
 * the angles are too few.
 */
using Tornvik.Engine.Methods;

namespace Tornvik.App.Tests.Engine.Methods;

public sealed class SinusoidFitTests
{
    private static readonly Sinusoid Movable = new(0.31, 0.084, -0.046);

    // Exact readings over any arc, in any order, across 6 o'clock, give back the sinusoid and no residual.
    [Theory]
    [InlineData(-20, 20, 5)]
    [InlineData(-90, 90, 3)]
    [InlineData(150, 220, 7)]
    [InlineData(60, -60, 4)]
    public void Exact_readings_give_back_the_sinusoid_they_came_from(double from, double to, int count)
    {
        var fit = new SinusoidFit();
        for (var i = 0; i < count; i++)
        {
            // Both ends are included, so count must be at least 2; 60 to -60 in four readings
            // gives 60, 20, -20, -60.
            var a = from + ((to - from) * i / (count - 1));
            fit.Add(a, Movable.At(a));
        }

        Assert.True(fit.TrySolve(out var m, out var rms));

        Assert.Equal(Movable.A, m.A, 9);
        Assert.Equal(Movable.B, m.B, 9);
        Assert.Equal(Movable.C, m.C, 9);
        Assert.InRange(rms, 0, 1e-7);
    }

    [Fact]
    public void Fewer_than_three_distinct_angles_fix_no_sinusoid()
    {
        var fit = new SinusoidFit();
        fit.Add(10, 1);
        fit.Add(30, 1);
        fit.Add(10, 2);
        // 390° is 30° again, so four readings still cover two angles and cannot fix three
        // coefficients.
        fit.Add(30 + 360, 2);

        Assert.False(fit.TrySolve(out _, out _));
        Assert.False(fit.TryCoefficientVariances(out _, out _));

        // A failed solve leaves the fit usable: one more angle completes it.
        fit.Add(50, 1);
        Assert.True(fit.TrySolve(out _, out _));
    }

    [Fact]
    public void The_residual_is_the_readings_scatter_about_the_fit()
    {
        // The fixed seed makes the scatter, and so the 5 % band below, repeatable.
        var random = new Random(11);
        var fit = new SinusoidFit();
        const double sigma = 0.002;
        for (var i = 0; i < 2000; i++)
        {
            var a = -45 + (90.0 * i / 1999);
            fit.Add(a, Movable.At(a) + (sigma * Gaussian(random)));
        }

        Assert.True(fit.TrySolve(out _, out var rms));
        Assert.InRange(rms, 0.95 * sigma, 1.05 * sigma);
    }

    [Fact]
    public void The_clock_points_of_five_samples_are_the_reference_design()
    {
        var fit = new SinusoidFit();
        foreach (var a in (double[])[-90, 0, 90])
        {
            fit.Add(a, 0, 5);
        }

        Assert.True(fit.TryCoefficientVariances(out var vb, out var vc));
        // (XᵀX)⁻¹ at -90, 0, 90: 1.5 for the cosine term, 0.5 for the sine term, over five samples each.
        Assert.Equal(0.3, vb, 12);
        Assert.Equal(0.1, vc, 12);
        // Factor 1 ties the uncertainty's scale to this design; changing the sample count per
        // point would shift it.
        Assert.Equal(1, ReadingUncertainty.For(fit, 400, 100)!.Value.Factor, 12);
    }

    /// <summary>
    /// Box-Muller transform to a standard normal value; NextDouble can return 0 but not 1, so 1
    /// minus it keeps the logarithm finite.
    /// </summary>
    internal static double Gaussian(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
}
