/*
 * Checks how AppliedTolerance classes a foot's movement and how the limit, its unit and the
 * verdict over four feet are written. Feet go in as millimetres even where mils are shown, and
 * come out as class 1 (within), 3 (beyond) or 0 (not a number). Main.SoftfootVerdictText turns
 * four such feet and a tolerance into one sentence.
 */
using Tornvik.Records;
using Tornvik.TestSupport;
using Tornvik.Tolerances;
using Tornvik.Ui;

namespace Tornvik.App.Tests.Tolerances;

public sealed class SoftFootLimitTests : IDisposable
{
    /// <summary>
    /// German writes a decimal comma, so the expected "0.06 mm" and "2.0 mils" come out right only
    /// if the text is formatted independently of the current culture.
    /// </summary>
    private readonly CultureScope _culture = new("de-DE");

    public void Dispose() => _culture.Dispose();

    // A value is judged as it is shown (0.01 mm, whole mils), against 0.06 mm or 2.0 mils.
    [Theory]
    [InlineData(false, 0f, 1)]
    [InlineData(false, 0.06f, 1)]
    [InlineData(false, 0.0649f, 1)]
    [InlineData(false, 0.065f, 3)]
    [InlineData(false, 0.07f, 3)]
    [InlineData(false, 0.55f, 3)]
    [InlineData(false, float.NaN, 0)]
    [InlineData(true, 0.0508f, 1)]
    [InlineData(true, 0.0630f, 1)]
    [InlineData(true, 0.0636f, 3)]
    [InlineData(true, 0.55f, 3)]
    [InlineData(true, float.NaN, 0)]
    public void A_foot_is_within_the_limit_when_its_shown_value_is_at_most_the_limit(bool inch, float mm, int expected)
    {
        // The soft foot limit does not move with the tolerance chosen: a custom 0.5 and a
        // machine's table row must give the same class as the standard. In mils, 0.0630 mm is 2.48
        // and shows as 2, within; 0.0636 mm is 2.504 and shows as 3, beyond.
        foreach (var t in new[] { AppliedTolerance.Standard(inch), AppliedTolerance.Resolve(ToleranceChoice.Custom(0.5f, 0.5f), null, inch), AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(3000f, CouplingType.ShortFlexible), inch) })
        {
            Assert.Equal(expected, t.SoftFootClass(mm));
        }
    }

    [Fact]
    public void The_limit_is_written_in_the_unit_shown_with_a_point_and_its_words_follow_the_tolerance()
    {
        Assert.Equal(("0.06 mm", "mm"), (AppliedTolerance.Standard(false).SoftFootLimitText, AppliedTolerance.Standard(false).SoftFootUnit));
        Assert.Equal(("2.0 mils", "mils"), (AppliedTolerance.Standard(true).SoftFootLimitText, AppliedTolerance.Standard(true).SoftFootUnit));
        var table = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(1500f, CouplingType.ShortFlexible), false);
        Assert.Equal(("excellent", "not acceptable"), (table.ClassWord(1), table.ClassWord(3)));
    }

    /// <summary>
    /// The array holds feet 1 to 4 in order. The sentence changes its form with the number of feet
    /// beyond the limit, so none, one, two and three are tried.
    /// </summary>
    public static TheoryData<float[], bool, string> Verdicts => new()
    {
        { [0.01f, 0f, 0.02f, 0.06f], false, "All four feet in tolerance (limit 0.06 mm)" },
        { [0.01f, 0f, 0.02f, 0.55f], false, "Foot 4 out of tolerance (limit 0.06 mm)" },
        { [0.01f, 0.3f, 0.02f, 0.55f], false, "Feet 2 and 4 out of tolerance (limit 0.06 mm)" },
        { [0.2f, 0.3f, 0.02f, 0.55f], true, "Feet 1, 2 and 4 out of tolerance (limit 2.0 mils)" },
        { [0.01f, 0.02f, float.NaN, 0f], false, "Foot 3 not measured" },
        // A foot beyond the limit is said before one not measured.
        { [float.NaN, 0.02f, 0.08f, 0f], false, "Foot 3 out of tolerance (limit 0.06 mm)" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_reviews_words_name_the_feet_beyond_the_limit(float[] feet, bool inch, string expected) =>
        Assert.Equal(expected, Main.SoftfootVerdictText(new SoftFootValues(feet[0], feet[1], feet[2], feet[3]), AppliedTolerance.Standard(inch)));
}
