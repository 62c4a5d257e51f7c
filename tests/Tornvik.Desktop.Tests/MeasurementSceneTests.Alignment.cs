using System.Globalization;
using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.SceneContent;
using Tornvik.Simulation.Rig;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

// The alignment screen's directions: words and arrows only for a valid reading, the card titled
// for the plane the sensors stand in, and at 12 o'clock words that raise or lower the feet the
// right way on the rig.
public sealed partial class MeasurementSceneTests
{
    private IEnumerable<SceneObject> FootArrows => _machine.FrontArrows.All.Concat(_machine.RearArrows.All);

    [Fact]
    public void Without_a_hit_or_outside_the_live_windows_the_view_shows_no_arrow_and_the_card_no_move()
    {
        Build(Out);
        MeasureUpToTheResult(middleAtSix: false);
        TapShown(_main.yellowShimsButton!);
        TapShown(_main.yellowAdjustMotorButton!);
        Assert.True(_p.RunUntil(() => _main.leftHoriLabel!.Text != "-----", 30));
        Assert.Contains(FootArrows, o => o.ActiveSelf);

        // No laser hit: the values read "-----" and neither pair has an arrow.
        _rig.BlockBeam();
        Assert.True(_p.RunUntil(() => _main.leftHoriLabel!.Text == "-----", 30));
        _p.RunFor(1);
        Assert.DoesNotContain(FootArrows, o => o.ActiveSelf);
        Assert.Equal((string.Empty, string.Empty), (_main.leftMoveLabel!.Text, _main.rightMoveLabel!.Text));
        _rig.UnblockBeam();
        Assert.True(_p.RunUntil(() => FootArrows.Any(o => o.ActiveSelf), 30));

        // The sensors at 45 degrees with the inclinometers on: the pop-up asks for them back, and no arrow stays.
        _rig.TurnShaftsTo(45);
        Assert.True(_p.RunUntil(() => _main.threeClockShowing, 10));
        _p.RunFor(1);
        Assert.DoesNotContain(FootArrows, o => o.ActiveSelf);
        Assert.Equal(string.Empty, _main.leftMoveLabel.Text);
    }

    [Fact]
    public void At_12_o_clock_the_card_is_titled_for_the_vertical_plane_and_its_words_and_upright_arrows_shim_the_feet_level()
    {
        Build(Out);
        MeasureUpToTheResult(middleAtSix: false);
        TapShown(_main.yellowShimsButton!);
        TapShown(_main.yellowAdjustMotorButton!);
        Assert.True(_p.RunUntil(() => _main.leftHoriLabel!.Text != "-----", 30));
        Assert.Equal(Main.HorizontalMoveTitle, _main.alignmentTitleLabel!.Text);
        Assert.False(_machine.ArrowsVertical);

        _rig.SnapTo(ClockPosition.Twelve);
        Assert.True(_p.RunUntil(() => _main.twelveOClockBackground!.ActiveSelf, 10));
        _p.RunFor(1.5);
        Assert.Equal(Main.VerticalMoveTitle, _main.alignmentTitleLabel.Text);
        Assert.True(_machine.ArrowsVertical);
        var truth = _rig.TrueFootValues;
        var shims = new double[2];
        foreach (var (i, arrow, words, value) in new[] { (0, _main.alignLeftArrow, _main.leftMoveLabel!, truth.FrontVertical), (1, _main.alignRightArrow, _main.rightMoveLabel!, truth.RearVertical) })
        {
            // The feet stand high (or low) as the rig says: lower (raise) them, the arrow pointing down (up).
            var raise = value < 0;
            Assert.StartsWith(raise ? "Raise " : "Lower ", words.Text, StringComparison.Ordinal);
            Assert.True(arrow!.ActiveSelf);
            var upright = arrow.Children.Single(c => c.Name == MachineScene.UprightArrowName);
            Assert.True(upright.ActiveSelf && !arrow.Children.Single(c => c.Name == MachineScene.SidewaysArrowName).ActiveSelf);
            Assert.Equal(raise ? 1 : -1, Math.Sign(Vector3.Transform(Vector3.UnitX, upright.Rotation).Y));
            shims[i] = Shim(words.Text);
        }

        // Shimmed as the words say, the feet come most of the way to level on the rig (the live
        // values use the full sensor distance, so a tilt is read a few per cent off), and a
        // second look and shim bring the live values to nothing.
        _rig.ApplyShims(shims[0], shims[1]);
        var after = _rig.TrueFootValues;
        Assert.True(Math.Abs(after.FrontVertical) < 0.1 * Math.Abs(truth.FrontVertical) && Math.Abs(after.RearVertical) < 0.1 * Math.Abs(truth.RearVertical), $"{truth} then {after}");
        // The live values average the newest readings: they settle a few seconds after a change.
        _p.RunFor(4);
        _rig.ApplyShims(Shim(_main.leftMoveLabel!.Text), Shim(_main.rightMoveLabel!.Text));
        Assert.True(_p.RunUntil(() => Math.Abs(Number(_main.leftHoriLabel!)) <= 0.01 && Math.Abs(Number(_main.rightHoriLabel!)) <= 0.01, 30), _main.leftHoriLabel!.Text + " " + _main.rightHoriLabel!.Text);

        // Back at 3 o'clock the card is the horizontal one again, with flat arrows.
        _rig.SnapTo(ClockPosition.Three);
        Assert.True(_p.RunUntil(() => _main.alignmentTitleLabel.Text == Main.HorizontalMoveTitle, 10));
        Assert.False(_machine.ArrowsVertical);
    }

    // The shims that words such as "Raise 0.25 mm: add shims" ask for, in mm (negative: take out).
    private static double Shim(string words)
    {
        if (words.StartsWith("In line", StringComparison.Ordinal))
        {
            return 0;
        }

        var mm = double.Parse(words.Split(' ')[1], CultureInfo.InvariantCulture);
        return words.StartsWith("Raise ", StringComparison.Ordinal) ? mm : -mm;
    }

    [Theory]
    [InlineData("+0.16", 0.16f, false, "mm", "Move 0.16 mm\naway from you,\ntowards 9 o'clock")]
    [InlineData("-0.16", -0.16f, false, "mm", "Move 0.16 mm\ntowards you,\ntowards 3 o'clock")]
    [InlineData("+6", 0.16f, false, "mils", "Move 6 mils\naway from you,\ntowards 9 o'clock")]
    [InlineData("+0.25", 0.25f, true, "mm", "Lower 0.25 mm:\ntake out shims")]
    [InlineData("-0.25", -0.25f, true, "mm", "Raise 0.25 mm:\nadd shims")]
    [InlineData("+0.00", 0.004f, false, "mm", "In line: no move")]
    [InlineData("+0.00", -0.004f, true, "mm", "In line: no shims")]
    [InlineData("-----", 0.3f, false, "mm", "")]
    [InlineData("NaN", float.NaN, false, "mm", "")]
    public void The_words_of_a_move_say_how_far_and_which_way(string shown, float value, bool vertical, string unit, string words) =>
        Assert.Equal(words, Main.MoveWords(shown, value, vertical, unit));

    [Fact]
    public void The_arrows_lie_at_the_feet_flat_along_the_move_or_upright_and_point_the_way_their_names_say()
    {
        Build(Within);
        foreach (var (pair, footX) in new[] { (_machine.FrontArrows, MachineScene.FootPlace(2).X), (_machine.RearArrows, MachineScene.FootPlace(1).X) })
        {
            foreach (var (arrows, three) in new[] { (pair.TowardsThree, true), (pair.TowardsNine, false) })
            {
                var lengths = new List<float>();
                foreach (var group in arrows)
                {
                    Assert.False(group.ActiveSelf);
                    var flat = group.Children.Single(c => c.Name == MachineScene.SidewaysArrowName);
                    var d = Vector3.Transform(Vector3.UnitX, flat.Rotation);
                    // Horizontal, across the shafts: −z is the operator's side, where 3 o'clock faces.
                    Assert.Equal(three ? -1f : 1f, d.Z, 4);
                    Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, flat.Rotation).X, 4);
                    Assert.Equal(footX, group.Position.X, 3);
                    lengths.Add(flat.GetComponent<Platform.Meshes.MeshRenderer>()!.Mesh!.Vertices.Max(v => v.X));
                }

                Assert.True(lengths[0] < lengths[1] && lengths[1] < lengths[2], "small, medium, big: " + string.Join(", ", lengths));
            }
        }
    }
}
