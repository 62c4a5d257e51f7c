/*
 * Checks how the spread of the measuring angles turns into an uncertainty for the offset and the
 * angle. Most cases build a SinusoidFit from bare angles, pass it to ReadingUncertainty.For with
 * the two distances, and compare the result with a hand-derived formula or a tolerance.
 */
using Tornvik.Engine.Methods;
using Tornvik.Tolerances;

namespace Tornvik.App.Tests.Engine.Methods;

public sealed class ReadingUncertaintyTests
{
    /// <summary>
    /// The readings are all 0 because only their angles and sample counts matter here; at least
    /// three distinct angles are needed for a result.
    /// </summary>
    private static ReadingUncertainty Three(double a0, double a1, double a2, double s2m = 400, double c2m = 100)
    {
        var fit = new SinusoidFit();
        foreach (var a in (double[])[a0, a1, a2])
        {
            fit.Add(a, 0, ReadingUncertainty.SamplesPerPoint);
        }

        return ReadingUncertainty.For(fit, s2m, c2m)!.Value;
    }

    // Readings at −θ, 0, θ fix the cosine term through cos θ alone: its variance is 0.3/(1 − cos θ)²
    // against the clock method's 0.3, so the factor is 1/(1 − cos θ).
    [Theory]
    [InlineData(90)]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(10)]
    public void A_smaller_arc_multiplies_the_uncertainty(double half)
    {
        var u = Three(-half, 0, half);

        // At 60° the cosine is 0.5, so the uncertainty doubles; at 90° the factor is 1.
        Assert.Equal(1 / (1 - Math.Cos(half * Math.PI / 180)), u.Factor, 6);
        Assert.Equal(u.Factor * Three(-90, 0, 90).Offset, u.Offset, 9);
    }

    [Fact]
    public void The_offsets_uncertainty_at_the_clock_positions_follows_from_the_resolution_and_the_distances()
    {
        // VO = b_M − k·b_D, k = 92/384; var(b) = 0.3·σ² at 9, 12, 3 o'clock; two standard deviations.
        var k = 92.0 / 384;
        // The 92 is c2m less 8 and the 384 is s2m less 16.
        var expected = 2 * 0.001 * Math.Sqrt(0.3 * (((1 - k) * (1 - k)) + (k * k)));

        var u = Three(-90, 0, 90);

        Assert.Equal(expected, u.Offset, 12);
        Assert.Equal(2 * 0.001 * Math.Sqrt(0.3 * 2) / 384, u.Angle, 12);
    }

    [Fact]
    public void The_sweeps_residual_adds_to_the_resolution()
    {
        var fit = new SinusoidFit();
        for (var a = -30; a <= 30; a += 2)
        {
            fit.Add(a, 0);
        }

        var clean = ReadingUncertainty.For(fit, 400, 100)!.Value;
        var noisy = ReadingUncertainty.For(fit, 400, 100, residual: 0.001)!.Value;

        // A residual of 0.001 equals the resolution, and the two add as squares, hence √2.
        Assert.Equal(Math.Sqrt(2), noisy.Offset / clean.Offset, 9);
        Assert.Equal(0.001, noisy.Residual);
    }

    [Theory]
    [InlineData(-90, 0, 90, false)]
    [InlineData(-35, 0, 35, false)]
    [InlineData(-12, 0, 12, true)]
    public void Readings_too_close_for_the_tolerance_are_said(double a0, double a1, double a2, bool tooClose)
    {
        var u = Three(a0, a1, a2);

        // At ±12° the factor is about 46, which lifts the offset's uncertainty from about 0.0009
        // to 0.04 mm.
        Assert.Equal(tooClose, u.TooLargeFor(AppliedTolerance.Standard(inch: false)));
    }

    [Fact]
    public void The_text_gives_the_offsets_uncertainty_in_the_unit()
    {
        var u = new ReadingUncertainty(5, 0.0123, 0.00001, 0);

        // 0.0123 mm divided by 0.0254 is 0.48 mils.
        Assert.Equal("uncertainty \u00b10.012 mm at this arc", u.Text(inch: false));
        Assert.Equal("uncertainty \u00b10.48 mils at this arc", u.Text(inch: true));
    }
}
