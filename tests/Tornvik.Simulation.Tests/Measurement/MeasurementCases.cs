using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.Simulation.Tests.Firmware;

namespace Tornvik.Simulation.Tests.Measurement;

/// <summary>Random rigs in the working range as scenarios, and the checks a whole measurement must pass.</summary>
internal static class MeasurementCases
{
    public const double Latency = 0.05;

    /// <summary>Rig <paramref name="index"/> of a reproducible series: distances, misalignment, spot centres, unit and start angle.</summary>
    public static Scenario Rig(int index, double detectorNoise = 0, double inclinometerNoise = 0, FaultScenario? faults = null)
    {
        var random = new Random(7919 * (index + 1));
        double Between(double a, double b) => a + ((b - a) * random.NextDouble());
        var s2m = Between(100, 800);
        var distances = new RigDistances(s2m, Math.Min(Between(40, 300), s2m - 20), Between(50, 500), Between(100, 800));
        return new Scenario
        {
            Seed = random.Next(),
            Unit = index % 2 == 0 ? ScenarioUnit.Millimetre : ScenarioUnit.Inch,
            Rig = new RigScenario
            {
                Distances = distances,
                Alignment = new Misalignment(Between(-1, 1), Between(-0.003, 0.003), Between(-1, 1), Between(-0.003, 0.003)),
                ShaftAngle = Between(-180, 180),
                MovableSpotCentre = Between(-0.5, 0.5),
                StationarySpotCentre = Between(-0.5, 0.5),
            },
            Latency = Latency,
            DetectorNoise = detectorNoise,
            InclinometerNoise = inclinometerNoise,
            Faults = faults ?? new FaultScenario(),
        };
    }

    /// <summary>The middle reading at 6 o'clock for every other pair of rigs.</summary>
    public static bool MiddleAtSix(int index) => (index / 2) % 2 == 1;

    /// <summary>The result formulas applied to the Y values the firmware delivered for each capture.</summary>
    public static AlignmentFormulas.Result FromDelivered(HeadlessMeasurement m, MeasurementResult r)
    {
        var points = r.Captures.Select((c, i) => new AlignmentFormulas.Point(Mean(c.MovableMicrometres), Mean(c.StationaryMicrometres), r.Points[i].Angle)).ToArray();
        var e = m.Engine;
        return AlignmentFormulas.Compute(points[0], points[1], points[2], e.s2mCalc, e.c2mCalc, e.m2fCalc, e.f2fCalc);
    }

    /// <summary>How far each result lies from the rig's truth: angles in mm/100 mm, offsets and feet in mm.</summary>
    public static double[] Errors(MeasurementResult r, MachineRig rig)
    {
        var a = rig.Alignment;
        var f = rig.TrueFootValues;
        return
        [
            100 * (r.VerticalAngle.Raw - a.VerticalAngle),
            r.VerticalOffset.Raw - a.VerticalOffset,
            100 * (r.HorizontalAngle.Raw - a.HorizontalAngle),
            r.HorizontalOffset.Raw - a.HorizontalOffset,
            r.FrontVertical.Raw - f.FrontVertical,
            r.RearVertical.Raw - f.RearVertical,
            r.FrontHorizontal.Raw - f.FrontHorizontal,
            r.RearHorizontal.Raw - f.RearHorizontal,
        ];
    }

    public static float[] Values(MeasurementResult r) =>
    [
        r.VerticalAngle.Raw, r.VerticalOffset.Raw, r.HorizontalAngle.Raw, r.HorizontalOffset.Raw,
        r.FrontVertical.Raw, r.RearVertical.Raw, r.FrontHorizontal.Raw, r.RearHorizontal.Raw,
    ];

    public static float[] Values(AlignmentFormulas.Result r) => [r.VA, r.VO, r.HA, r.HO, r.F1V, r.F2V, r.F1H, r.F2H];

    /// <summary>The engine's average: the valid readings' mean in single precision.</summary>
    private static float Mean(IReadOnlyList<int?> micrometres)
    {
        float sum = 0;
        var n = 0;
        foreach (var m in micrometres)
        {
            if (m is { } v)
            {
                sum += v / 1000f;
                n++;
            }
        }

        return sum / n;
    }
}
