using Tornvik.Corrections;

namespace Tornvik.Ui.Corrections;

/// <summary>
/// What the corrections aim at and are held by for the machine being aligned: its cold target, how
/// the motor's feet are bound, the shims under them, whether the stationary machine may move (and
/// where its feet stand), and the shim stock. With none of it set the screens behave as without.
/// </summary>
public sealed class CorrectionSettings
{
    /// <summary>The limit a pair starts with when marked <see cref="PairBinding.WithinLimit"/>, in mm.</summary>
    public const double DefaultLimitMm = 0.20;

    /// <summary>A tap on − or + changes a limit by this much: 0.05 mm, or 2 mils in inch mode (near the same).</summary>
    public const double LimitStepMm = 0.05, LimitStepMils = 2;

    /// <summary>The largest limit that can be set: beyond it a pair is as good as free.</summary>
    public const double MostLimitMm = 2.00, MostLimitMils = 80;

    /// <summary>The cold target; one derived from thermal figures also gives the stationary machine's feet distances.</summary>
    public AlignmentTarget? Target
    {
        get => _target;
        set
        {
            _target = value;
            StationaryFrontFootMm ??= value?.StationaryFrontFootMm;
            StationaryRearFootMm ??= value?.StationaryRearFootMm;
        }
    }

    private AlignmentTarget? _target;

    public PairBinding Front { get; set; }

    public PairBinding Rear { get; set; }

    /// <summary>How far the front and rear pairs marked <see cref="PairBinding.WithinLimit"/> may go either way, in mm.</summary>
    public double FrontLimitMm { get; set; } = DefaultLimitMm;

    public double RearLimitMm { get; set; } = DefaultLimitMm;

    /// <summary>True where the technician works in inches: a limit is then said in mils.</summary>
    public bool Inch { get; set; }

    /// <summary>
    /// Changes a pair's limit by one step up (+1) or down (−1), kept between one step and the most;
    /// in inch mode the limit stays on whole steps of mils, so that what the button says is what plans.
    /// </summary>
    public void StepLimit(bool front, int direction, bool inch)
    {
        var (unit, step, most) = inch ? (0.0254, LimitStepMils, MostLimitMils) : (1.0, LimitStepMm, MostLimitMm);
        var now = (front ? FrontLimitMm : RearLimitMm) / unit;
        var steps = Math.Round(now / step) + Math.Sign(direction);
        var next = Math.Clamp(steps * step, step, most) * unit;
        if (front)
        {
            FrontLimitMm = next;
        }
        else
        {
            RearLimitMm = next;
        }
    }

    /// <summary>The shims under the front and rear feet now, in the stock's unit; null when not known.</summary>
    public IReadOnlyList<double>? UnderFront { get; set; }

    public IReadOnlyList<double>? UnderRear { get; set; }

    public bool StationaryMayMove { get; set; }

    public double? StationaryFrontFootMm { get; set; }

    public double? StationaryRearFootMm { get; set; }

    /// <summary>The precut sizes on hand, when the settings hold a stock list.</summary>
    public ShimStock? Stock { get; set; }

    public bool AnyBound => Front != PairBinding.Free || Rear != PairBinding.Free;

    /// <summary>True when any of it is set, so that the screens plan to it.</summary>
    public bool Active => Target is { IsZero: false } || AnyBound || Stock is not null || StationaryMayMove;

    /// <summary>Where the shims under both pairs are known and the stock sizes are in inches, mm per size unit.</summary>
    public double StockUnitMm => Stock is { Inch: true } ? 25.4 : 1;

    /// <summary>The limit of a pair in a plane, in mm.</summary>
    public FootLimit LimitOf(FeetPair pair, CorrectionPlane plane)
    {
        if (pair is FeetPair.StationaryFront or FeetPair.StationaryRear)
        {
            return FootLimit.Free;
        }

        var front = pair == FeetPair.MovableFront;
        var binding = front ? Front : Rear;
        var under = front ? UnderFront : UnderRear;
        if (binding == PairBinding.WithinLimit)
        {
            return FootLimit.Within(front ? FrontLimitMm : RearLimitMm, Inch);
        }

        if (plane == CorrectionPlane.Vertical)
        {
            return binding == PairBinding.NoShimsToRemove ? FootLimit.NoShimsToRemove
                : under is not null ? FootLimit.ShimsUnder(under.Sum() * StockUnitMm)
                : FootLimit.Free;
        }

        return binding switch
        {
            PairBinding.BoltsTowardsThree => FootLimit.AgainstBolts(towardsThree: true),
            PairBinding.BoltsTowardsNine => FootLimit.AgainstBolts(towardsThree: false),
            PairBinding.BoltsBothWays => FootLimit.Fixed("against the bolts both ways"),
            _ => FootLimit.Free,
        };
    }

    /// <summary>The words of a binding on its button; a limit in mm, or in whole mils in inch mode.</summary>
    public static string Words(PairBinding b, double limitMm, bool inch = false) => b switch
    {
        PairBinding.NoShimsToRemove => "no shims to remove",
        PairBinding.BoltsTowardsThree => "bolts: not towards 3",
        PairBinding.BoltsTowardsNine => "bolts: not towards 9",
        PairBinding.BoltsBothWays => "bolts: no sideways",
        PairBinding.WithinLimit => "at most " + (inch
            ? (limitMm / 0.0254).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " mils"
            : limitMm.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " mm"),
        _ => "free",
    };

    /// <summary>The next binding a tap on the pair's button gives.</summary>
    public static PairBinding Next(PairBinding b) => b == PairBinding.WithinLimit ? PairBinding.Free : b + 1;
}
