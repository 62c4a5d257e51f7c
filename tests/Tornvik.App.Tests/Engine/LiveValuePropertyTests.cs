using CsCheck;
using Tornvik.App.Tests.Link;
using Tornvik.Engine;
using Tornvik.Sensors;

namespace Tornvik.App.Tests.Engine;

/// <summary>
/// On a machine that has not moved since its three readings, the live values equal the results of
/// the plane the sensors stand in: the vertical ones at 12 o'clock, the horizontal ones at 3, with
/// the middle reading taken at the top (0) or upside down (180).
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class LiveValuePropertyTests : IDisposable
{
    /// <summary>A machine set-up in the working range and where each beam hits on an aligned machine.</summary>
    internal sealed record Rig(
        float S2M, float C2M, float M2F, float F2F, float VO, float VA, float HO, float HA, float MovableCentre, float StationaryCentre)
    {
        /// <summary>Movable and stationary detector readings with the shafts at <paramref name="degrees"/> (0 at 12 o'clock, 90 at 3).</summary>
        public (float My, float Sy) Readings(double degrees)
        {
            var rad = degrees * Math.PI / 180;
            var zM = C2M - 8.0;
            var zS = C2M - S2M + 8.0;
            double Y(double centre, double z) => centre + ((VO + (VA * z)) * Math.Cos(rad)) + ((HO + (HA * z)) * Math.Sin(rad));
            return ((float)Y(MovableCentre, zM), (float)Y(StationaryCentre, zS));
        }
    }

    private static readonly Gen<Rig> Rigs =
        from s2m in Gen.Float[100, 800]
        from c2m in Gen.Float[40, 300]
        from m2f in Gen.Float[50, 500]
        from f2f in Gen.Float[100, 800]
        from vo in Gen.Float[-1, 1]
        from va in Gen.Float[-0.003f, 0.003f]
        from ho in Gen.Float[-1, 1]
        from ha in Gen.Float[-0.003f, 0.003f]
        from centreM in Gen.Float[-0.5f, 0.5f]
        from centreS in Gen.Float[-0.5f, 0.5f]
        select new Rig(s2m, MathF.Min(c2m, s2m - 20), m2f, f2f, vo, va, ho, ha, centreM, centreS);

    public void Dispose() => Orvanta.ResetInstanceForTests();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(180, 0)]
    [InlineData(0, 90)]
    [InlineData(180, 90)]
    public void On_an_unmoved_machine_the_live_values_equal_the_results_of_the_plane_the_sensors_stand_in(float middleAngle, float liveAngle)
    {
        Rigs.Sample(rig =>
        {
            var e = Measured(rig, middleAngle);
            var (my, sy) = rig.Readings(liveAngle);
            SetLive(e.TDM, my, liveAngle);
            SetLive(e.TDS, sy, liveAngle);

            var vertical = liveAngle == 0;
            float[] results = vertical
                ? [100 * e.getVAResult(), e.getVOResult(), e.getF1V(), e.getF2V()]
                : [100 * e.getHAResult(), e.getHOResult(), e.getF1H(), e.getF2H()];
            float[] live = [100 * e.getHoriAlignAngleFloat(), e.getHoriAlignOffsetFloat(), e.getHoriAlignF1Float(), e.getHoriAlignF2Float()];
            for (var k = 0; k < 4; k++)
            {
                Assert.True(MathF.Abs(live[k] - results[k]) <= 1e-4f, $"value {k}: live {live[k]}, result {results[k]} ({rig})");
            }
        }, iter: 2000, threads: 1);
    }

    /// <summary>An engine holding the rig's three readings, the middle one at <paramref name="middleAngle"/>, both lasers hitting.</summary>
    private static Orvanta Measured(Rig rig, float middleAngle)
    {
        var e = new Orvanta { s2m = rig.S2M, c2m = rig.C2M, m2f = rig.M2F, f2f = rig.F2F };
        float[] angles = [-90, middleAngle, 90];
        for (var i = 0; i < 3; i++)
        {
            var (my, sy) = rig.Readings(angles[i]);
            ResultsTests.SetPoint(e, i, angles[i], my, sy);
        }

        e.TDM.laserhit = true;
        e.TDS.laserhit = true;
        return e;
    }

    /// <summary>Three newest valid readings at <paramref name="y"/> and the sensor's angle.</summary>
    private static void SetLive(OrvantaSensor sensor, float y, float angle)
    {
        for (var i = 0; i < sensor.Yraw.Length; i++)
        {
            sensor.Yraw[i] = i < 3 ? new Samples(y, true) : Samples.Invalid;
        }

        sensor.Yval = y;
        sensor.Rval = angle;
    }
}
