/*
 * Checks the shim sizes, the arrows and the live alignment values that the engine derives from
 * three stored readings and the sensors' current state. The live tests load a worked example, set
 * both sensors' readings and angles with SetLive, and mark the lasers as hitting with Hit. The
 * live values are then compared with the stored results plus the change since the reading at the
 * same clock position. Angle windows and hit flags decide whether anything is shown, and a force
 * argument lifts some of those guards.
 */
using Tornvik.App.Tests.Link;
using Tornvik.Engine;
using Tornvik.Sensors;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Engine;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that use the same
/// static engine instance.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class ShimsAndLiveTests : IDisposable
{
    private readonly Orvanta _e = new();
    /// <summary>
    /// Pins the decimal point, since the tests compare and parse formatted numbers.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    public void Dispose()
    {
        _culture.Dispose();
        Orvanta.ResetInstanceForTests();
    }

    /// <summary>
    /// The result carries no sign: the value is taken to whole hundredths, then to the nearest
    /// five, so 0.37 gives 7.4 steps, hence 7, or 0.35 mm.
    /// </summary>
    [Theory]
    [InlineData(0.37f, false, 0.35f)]
    [InlineData(0.38f, false, 0.40f)]
    [InlineData(0.124f, false, 0.10f)]
    [InlineData(-0.126f, false, 0.15f)]
    [InlineData(0.02f, false, 0f)]
    [InlineData(0.125f, false, 0.10f)] // 12.5 hundredths round to even: 12
    [InlineData(0.135f, false, 0.15f)]
    [InlineData(3.5f, true, 4f)]
    [InlineData(2.5f, true, 2f)]
    [InlineData(3.2f, true, 3f)]
    [InlineData(-7.6f, true, 8f)]
    public void Shims_come_in_steps_of_0_05_mm_or_whole_mils(float value, bool inch, float expected) =>
        Assert.Equal(expected, Orvanta.roundToShim(value, inch), 5);

    [Fact]
    public void In_inch_mode_a_front_value_of_0_1_mm_reads_4_mils()
    {
        _e.inch = true;
        // In inch mode the distances are held in inches while detector readings stay in mm, so 400
        // mm is entered as 400 / 25.4.
        _e.s2m = 400 / 25.4f;
        _e.c2m = 8 / 25.4f;
        _e.m2f = 0;
        _e.f2f = 0;
        ResultsTests.SetPoint(_e, 0, -90, 0, 0);
        // Both detectors rise by the same 0.1 mm at 12 o'clock, which is a pure offset without
        // angle, so the front value is 0.1 mm whatever the foot distances. That is 3.94 mils,
        // rounded to 4.
        ResultsTests.SetPoint(_e, 1, 0, 0.1f, 0.1f);
        ResultsTests.SetPoint(_e, 2, 90, 0, 0);
        Assert.Equal(0.1f, _e.getF1V(), 4);
        Assert.Equal("4", _e.getShim1());
    }

    // angle class, offset class, front, rear → shims front, shims rear, live front, live rear
    [Theory]
    [InlineData(1, 1, 0.05f, -0.3f, -1, 1, -1, 1)]
    [InlineData(3, 1, 0.5f, 0.8f, -2, -2, -2, -3)]
    [InlineData(2, 1, 0.05f, 0.3f, -1, -2, -1, -2)]
    [InlineData(1, 2, 0.5f, 0.3f, -2, -2, -2, -2)] // key 21, front larger
    [InlineData(3, 3, 0.05f, 0.5f, -1, -2, -1, -3)] // one small value, class 3: rear base 4
    [InlineData(2, 2, 0.02f, -0.05f, -1, 2, -1, 2)] // both small, rear larger
    [InlineData(2, 2, -0.5f, 0.05f, 2, -1, 2, -1)] // front larger, rear small, classes below 3
    [InlineData(-3, -2, float.NaN, 0.3f, 2, -2, 3, -2)] // NaN is never smaller, never positive
    public void Arrows_follow_the_table_for_shims_and_for_the_live_move(int a, int o, float f1, float f2, int shim1, int shim2, int live1, int live2)
    {
        // The sign opposes the value: a positive one gives a negative arrow. In these rows size 3
        // appears only for the live move, as with 0.5 and 0.8, where the rear goes from -2 to -3.
        Assert.Equal(shim1, Orvanta.chooseArrow(a, o, f1, f2, 1, live: false));
        Assert.Equal(shim2, Orvanta.chooseArrow(a, o, f1, f2, 2, live: false));
        Assert.Equal(live1, Orvanta.chooseArrow(a, o, f1, f2, 1, live: true));
        Assert.Equal(live2, Orvanta.chooseArrow(a, o, f1, f2, 2, live: true));
    }

    [Fact]
    public void Right_after_the_three_oclock_reading_the_live_values_equal_the_horizontal_results()
    {
        ResultsTests.LoadWorkedExample(_e);
        // These are the example's own readings at 3 o'clock, so the change since then is zero.
        SetLive(_e.TDM, 0.10f, 90);
        SetLive(_e.TDS, 0.05f, 90);
        Hit();

        Assert.Equal(_e.getHAResult(), _e.getHoriAlignAngleFloat(), 6);
        Assert.Equal(_e.getHOResult(), _e.getHoriAlignOffsetFloat(), 5);
        Assert.Equal(_e.getF1H(), _e.getHoriAlignF1Float(), 5);
        Assert.Equal(_e.getF2H(), _e.getHoriAlignF2Float(), 5);
        Assert.Equal(_e.getHoriAngResult(), _e.getHoriAlignAngle());
        Assert.Equal(_e.getHoriOffsResult(), _e.getHoriAlignOffset());
        Assert.Equal(_e.getFoot1Hori(), _e.getHoriAlignF1());
        Assert.Equal(_e.getFoot2Hori(), _e.getHoriAlignF2());
        Assert.Equal(1, _e.getHoriAngTolAlign());
        Assert.Equal(1, _e.getHoriOffsTolAlign());
    }

    [Fact]
    public void Moving_the_machine_sideways_changes_the_live_values_by_the_move()
    {
        ResultsTests.LoadWorkedExample(_e);
        Hit();

        // Move the movable machine so that its sensor reads 0.2 mm more, the stationary one unchanged.
        SetLive(_e.TDM, 0.30f, 90);
        SetLive(_e.TDS, 0.05f, 90);
        // 0.2 mm over 400 mm adds 0.0005 to the angle. The offset gains 0.2 less 0.0005 times the
        // 100 mm to the coupling, which is 0.15 mm.
        var expectedAngle = _e.getHAResult() + (0.2f / 400f);
        Assert.Equal(expectedAngle, _e.getHoriAlignAngleFloat(), 6);
        Assert.Equal(_e.getHOResult() + 0.2f - (0.2f / 400f * 100f), _e.getHoriAlignOffsetFloat(), 5);
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3f, false)]
    [InlineData(3.1f, true)]
    [InlineData(86.9f, true)]
    [InlineData(87f, false)]
    [InlineData(93f, false)]
    [InlineData(93.1f, true)]
    [InlineData(-3f, false)]
    [InlineData(-3.1f, true)]
    [InlineData(45f, true)]
    public void Live_values_are_shown_only_within_3_degrees_of_12_or_3_oclock_unless_forced(float angle, bool blocked)
    {
        ResultsTests.LoadWorkedExample(_e);
        // Only the movable sensor's angle varies; the stationary one stays at 90, so the movable
        // angle alone decides the outcome here. The limits themselves, 3, 87 and 93, still count
        // as inside.
        SetLive(_e.TDM, 0.10f, angle);
        SetLive(_e.TDS, 0.05f, 90);
        Hit();

        Assert.Equal(blocked, _e.getHoriAlignAngle() == "-----");
        Assert.Equal(blocked, _e.getHoriAlignF2() == "-----");
        // Inside a window at least one arrow must show, so the example's values may not both lead
        // to no arrow.
        Assert.Equal(blocked, _e.getAlignArrow1() == 0 && _e.getAlignArrow2() == 0);
        Assert.NotEqual("-----", _e.getHoriAlignOffset(true));
    }

    [Fact]
    public void Forced_live_values_show_numbers_without_a_hit_but_the_arrows_stay_off()
    {
        ResultsTests.LoadWorkedExample(_e);
        SetLive(_e.TDM, 0.5f, 90);
        SetLive(_e.TDS, 0.05f, 90);
        // One missing hit is enough to blank the values.
        _e.TDM.laserhit = false;
        _e.TDS.laserhit = true;

        Assert.Equal("-----", _e.getHoriAlignAngle());
        Assert.NotEqual("-----", _e.getHoriAlignAngle(true));
        Assert.Equal(0, _e.getAlignArrow1(true));
        Assert.Equal(0, _e.getAlignArrow2(true));
    }

    [Fact]
    public void Live_arrows_with_classes_given_keep_the_guards_and_take_those_classes()
    {
        ResultsTests.LoadWorkedExample(_e);
        SetLive(_e.TDM, 0.5f, 90);
        SetLive(_e.TDS, 0.05f, 90);
        Hit();
        // Passing the engine's own classes must reproduce its arrows; this shows that the overload
        // differs only in where the classes come from.
        var (a, o) = (_e.getHoriAngTolAlign(), _e.getHoriOffsTolAlign());
        Assert.Equal(_e.getAlignArrow1(), _e.getAlignArrow(1, false, a, o));
        Assert.Equal(_e.getAlignArrow2(), _e.getAlignArrow(2, false, a, o));
        // A looser tolerance's classes (both within) choose small arrows where the engine's choose big ones.
        Assert.Equal(-3, _e.getAlignArrow2());
        Assert.Equal(-1, _e.getAlignArrow(2, false, 1, 1));

        // Outside the windows unless forced, and without both hits whatever force is: no arrow.
        SetLive(_e.TDM, 0.5f, 45);
        // Large classes are passed so that a zero can come only from the guards, not from a small
        // deviation.
        Assert.Equal(0, _e.getAlignArrow(1, false, 3, 3));
        Assert.NotEqual(0, _e.getAlignArrow(1, true, 3, 3));
        _e.TDS.laserhit = false;
        Assert.Equal(0, _e.getAlignArrow(1, true, 3, 3));
    }

    [Fact]
    public void At_twelve_oclock_with_the_inclinometers_guarding_the_live_values_are_those_of_the_vertical_plane()
    {
        ResultsTests.LoadWorkedExample(_e);
        Hit();

        // Unchanged readings at 12 o'clock give the vertical results, not the horizontal ones.
        SetLive(_e.TDM, 0.20f, 0.5f);
        SetLive(_e.TDS, -0.10f, 0.5f);
        Assert.Equal(_e.getVAResult(), _e.getHoriAlignAngleFloat(), 6);
        Assert.Equal(_e.getVOResult(), _e.getHoriAlignOffsetFloat(), 5);
        Assert.Equal(_e.getFoot1Vert(), _e.getHoriAlignF1());
        Assert.Equal(_e.getFoot2Vert(), _e.getHoriAlignF2());
        Assert.Equal(_e.getVertAngTol(), _e.getHoriAngTolAlign());

        // Forced (inclinometers off), the horizontal formulas stand whatever the angle, for the classes too.
        Assert.Equal(_e.getAngTol(_e.getHoriAlignAngleFloat(true)), _e.getHoriAngTolAlign(true));
        Assert.NotEqual(_e.getHoriAlignAngleFloat(false), _e.getHoriAlignAngleFloat(true));
        // The forced formula compares the current readings with those taken at 3 o'clock: 0.30 /
        // 400 less 0.05 / 400 is 0.000625, added to the horizontal angle result.
        var forcedAngle = ((0.20f - -0.10f) / 400f) - (((0.10f - 0.05f) - (_e.getHAResult() * 400f)) / 400f);
        // The displayed angle is per 100 mm, so it is divided by 100 before comparing.
        Assert.Equal(forcedAngle, float.Parse(_e.getHoriAlignAngle(true), System.Globalization.CultureInfo.InvariantCulture) / 100f, 4);

        // A shim that lifts the movable machine's coupling end by 0.1 mm shows as the vertical offset falling by it.
        SetLive(_e.TDM, 0.30f, 0.5f);
        // The offset moves by 0.1 less 0.025, so it stands 0.075 mm above the stored vertical
        // result.
        Assert.Equal(_e.getVOResult() + 0.1f - (0.1f / 400f * 100f), _e.getHoriAlignOffsetFloat(), 5);
    }

    /// <summary>
    /// Both flags are needed before unforced values or any arrow appear, so tests that expect them
    /// call this first.
    /// </summary>
    private void Hit()
    {
        _e.TDM.laserhit = true;
        _e.TDS.laserhit = true;
    }

    /// <summary>Three newest valid readings at <paramref name="y"/> and the sensor's angle.</summary>
    private static void SetLive(OrvantaSensor sensor, float y, float angle)
    {
        // The whole buffer is rewritten, so nothing from an earlier call within the same test can
        // mix into the live value.
        for (var i = 0; i < sensor.Yraw.Length; i++)
        {
            sensor.Yraw[i] = i < 3 ? new Samples(y, true) : Samples.Invalid;
        }

        sensor.Yval = y;
        sensor.Rval = angle;
    }
}
