namespace Tornvik.Engine.Methods;

/// <summary>
/// What the readings' spread costs the result: the factor by which the uncertainty of the
/// coupling values exceeds that of readings at 9, 12 and 3 o'clock, and the uncertainty itself,
/// at about 95 % coverage (two standard deviations), for the offsets (mm) and the angles (slope).
/// </summary>
/// <param name="Factor">1 for the clock method's three points of five samples; larger for a smaller arc.</param>
/// <param name="Offset">Uncertainty of the offsets at the coupling, mm.</param>
/// <param name="Angle">Uncertainty of the angles, as a slope (mm per mm).</param>
/// <param name="Residual">The sweep's RMS residual per reading, mm; 0 for three points.</param>
public readonly record struct ReadingUncertainty(double Factor, double Offset, double Angle, double Residual)
{
    /// <summary>The detector's resolution, taken as one reading's standard deviation, mm.</summary>
    public const double DetectorResolution = 0.001;

    /// <summary>Standard deviations the printed uncertainty spans.</summary>
    public const double Coverage = 2;

    /// <summary>Samples averaged into each point of the three-point methods.</summary>
    public const int SamplesPerPoint = 5;

    /// <summary>
    /// Variance of the worse coefficient (b) for the clock method's three points of
    /// <see cref="SamplesPerPoint"/> samples, per unit variance of one reading: (XᵀX)⁻¹ at −90, 0, 90 is 1.5 for b.
    /// </summary>
    private const double ClockVariance = 1.5 / SamplesPerPoint;

    /// <summary>
    /// From the readings' design (<paramref name="design"/>, each reading weighted by the samples
    /// it averages) and the set-up's distances in mm; <paramref name="residual"/> is a sweep's RMS
    /// residual (mm), added to the resolution. Null when the design fixes no sinusoid.
    /// </summary>
    public static ReadingUncertainty? For(SinusoidFit design, double sensorToSensor, double couplingToSensor, double residual = 0)
    {
        ArgumentNullException.ThrowIfNull(design);
        if (!design.TryCoefficientVariances(out var vb, out var vc))
        {
            return null;
        }

        var worst = Math.Max(vb, vc);
        var sigma = Math.Sqrt((DetectorResolution * DetectorResolution) + (residual * residual));
        var span = sensorToSensor - (2 * Orvanta.ROD_SENSOR_OFFSET);
        // VO = b_M − k·b_D with D = M − S: the movable reading enters both terms.
        var k = (couplingToSensor - Orvanta.ROD_SENSOR_OFFSET) / span;
        var offset = Coverage * sigma * Math.Sqrt(worst * (((1 - k) * (1 - k)) + (k * k)));
        var angle = Coverage * sigma * Math.Sqrt(worst * 2) / Math.Abs(span);
        return new ReadingUncertainty(Math.Sqrt(worst / ClockVariance), offset, angle, residual);
    }

    /// <summary>Whether the uncertainty is more than a third of the tolerance in force, for the offsets or the angles.</summary>
    public bool TooLargeFor(Tolerances.AppliedTolerance tolerance)
    {
        ArgumentNullException.ThrowIfNull(tolerance);
        return Math.Abs(tolerance.OffsetClass((float)(3 * Offset))) != 1 || Math.Abs(tolerance.AngleClass((float)(3 * Angle))) != 1;
    }

    /// <summary>Said on the result screen and in the record when <see cref="TooLargeFor"/> holds.</summary>
    public const string TooCloseText = "Readings too close together for this tolerance: turn further or use a sweep";

    /// <summary>"uncertainty ±0.012 mm at this arc" (mils in inch units).</summary>
    public string Text(bool inch) => inch
        ? FormattableString.Invariant($"uncertainty \u00b1{Offset * 1000 / 25.4:0.00} mils at this arc")
        : FormattableString.Invariant($"uncertainty \u00b1{Offset:0.000} mm at this arc");
}
