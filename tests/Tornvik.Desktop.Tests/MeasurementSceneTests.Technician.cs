using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tornvik.Platform.Input;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

// A technician who knows only what the screens show: the shims' words, and on the alignment screen
// the words under each foot value and the arrows at the feet. They act on the simulated rig with
// its controls and measure again, until the result is within tolerance.
public sealed partial class MeasurementSceneTests
{
    /// <summary>Corrections (shims, then the sideways move) a technician may need before the result is within tolerance.</summary>
    private const int MostRounds = 3;

    public static TheoryData<int> TechnicianRigs()
    {
        var seeds = new TheoryData<int>();
        for (var seed = 1; seed <= 50; seed++)
        {
            seeds.Add(seed);
        }

        return seeds;
    }

    [Theory]
    [MemberData(nameof(TechnicianRigs))]
    public void A_technician_following_the_screens_brings_a_rig_out_of_tolerance_in_both_planes_within_it(int seed)
    {
        Build(TechnicianScenario(seed));
        var towardsYou = TowardsYouOnTheRig();
        EnterTheSetUp();

        for (var round = 1; ; round++)
        {
            TakeReadings(middleAtSix: seed % 5 == 0);
            if (_main.verticalCheckmark!.ActiveSelf && _main.horizontalCheckmark!.ActiveSelf)
            {
                break;
            }

            Assert.True(round <= MostRounds, $"rig {seed}: still out of tolerance after {MostRounds} rounds ({_rig.Alignment})");
            FollowTheShims();
            FollowTheLiveMove(towardsYou, seed);
            TapShown(_main.returnToReviewButtonAlignment!);
            Assert.Equal(DisplayScreenId.Shims, _main.ActiveId);
            TapShown(_main.returnToReviewButtonShims!);
            Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
        }

        // The rig's own truth agrees with the check marks.
        var a = _rig.Alignment;
        Assert.True(Math.Abs(a.VerticalOffset) <= 0.1 && Math.Abs(100 * a.VerticalAngle) <= 0.08, $"rig {seed}: vertically {a}");
        Assert.True(Math.Abs(a.HorizontalOffset) <= 0.1 && Math.Abs(100 * a.HorizontalAngle) <= 0.08, $"rig {seed}: horizontally {a}");
    }

    // A rig out of tolerance vertically and horizontally, its distances and misalignment drawn from the seed.
    private static string TechnicianScenario(int seed)
    {
        var r = new Random(seed);
        double Between(double lo, double hi) => lo + (r.NextDouble() * (hi - lo));
        (double Offset, double Angle) OutOfTolerance()
        {
            while (true)
            {
                var (offset, angle) = (Between(-0.5, 0.5), Between(-0.25, 0.25));
                if (Math.Abs(offset) > 0.1 || Math.Abs(angle) > 0.08)
                {
                    return (offset, angle);
                }
            }
        }

        var s2m = Math.Round(Between(250, 700));
        var c2m = Math.Round(Between(60, s2m / 2));
        var (m2f, f2f) = (Math.Round(Between(100, 300)), Math.Round(Between(150, 500)));
        var (vo, va) = OutOfTolerance();
        var (ho, ha) = OutOfTolerance();
        return string.Create(CultureInfo.InvariantCulture, $$"""
            { "seed": {{seed}}, "latency": 0.05, "rig": { "distances": { "s2m": {{s2m}}, "c2m": {{c2m}}, "m2f": {{m2f}}, "f2f": {{f2f}} },
              "misalignment": { "verticalOffset": {{vo:0.000}}, "verticalAngle": {{va:0.000}}, "horizontalOffset": {{ho:0.000}}, "horizontalAngle": {{ha:0.000}} },
              "shaftAngle": -90, "spotCentres": { "movable": 0.2, "stationary": -0.1 } } }
            """);
    }

    // Which way the rig's push labelled "towards you" moves the motor, in the rig's sideways sign:
    // the technician stands where the camera does, and the key's label must hold there. The
    // scene must agree: at 3 o'clock the sensors hang on the camera's side, and the move arrows
    // for 3 o'clock point at the camera.
    private int TowardsYouOnTheRig()
    {
        var bindings = _p.Scene.FindComponents<KeyBindings>().SelectMany(k => k.Bindings).ToList();
        var near = bindings.Single(b => b.Description.StartsWith("Push the motor", StringComparison.Ordinal) && b.Description.Contains("towards you", StringComparison.Ordinal));
        var away = bindings.Single(b => b.Description.StartsWith("Push the motor", StringComparison.Ordinal) && b.Description.Contains("away from you", StringComparison.Ordinal));
        var before = _rig.Alignment.HorizontalOffset;
        near.Action();
        var sign = Math.Sign(_rig.Alignment.HorizontalOffset - before);
        away.Action();
        Assert.Equal(before, _rig.Alignment.HorizontalOffset, 9);
        Assert.Equal(1, sign); // towards 3 o'clock

        var camera = _main.GetComponent<Platform.Cameras.Camera>()!.SceneObject.Position;
        _machine.TurnShaftsTo(90f);
        foreach (var housing in new[] { "TDS housing", "TDM housing" })
        {
            var at = _p.Scene.Find(housing)!.Position;
            Assert.True(Math.Sign(at.Z) == Math.Sign(camera.Z), $"at 3 o'clock the {housing} is at {at}, the camera at {camera}");
        }

        _machine.TurnShaftsTo((float)_rig.ShaftAngle);
        Assert.True(Math.Sign(ArrowDirection(_machine.FrontArrows.TowardsThree[0]).Z) == Math.Sign(camera.Z));
        return sign;
    }

    private void FollowTheShims()
    {
        TapShown(_main.yellowShimsButton!.ActiveSelf ? _main.yellowShimsButton : _main.whiteShimsButton!);
        Assert.Equal(DisplayScreenId.Shims, _main.ActiveId);
        var front = ShimWords(_main.shimsArrowFront) * Number(_main.shimsFrontLabel!);
        var rear = ShimWords(_main.shimsArrowRear) * Number(_main.shimsRearLabel!);
        _rig.ApplyShims(front, rear);
        TapShown(_main.yellowAdjustMotorButton!);
        Assert.Equal(DisplayScreenId.Alignment, _main.ActiveId);
    }

    // +1 for "Add shims" (the foot goes up), -1 for "Remove shims", as the shown variant says.
    private static int ShimWords(SceneObject? variant)
    {
        Assert.True(variant is not null && variant.ActiveInHierarchy, "no shim arrow shown");
        var words = variant.GetComponentsInChildren<Label>(includeInactive: false).Single().Text;
        return words switch
        {
            "Add shims" => 1,
            "Remove shims" => -1,
            _ => throw new InvalidOperationException("shims screen says " + words),
        };
    }

    private static readonly Regex MoveSaid = new(@"^Move (?<mm>[0-9.]+) mm\n(?<way>towards you|away from you),\ntowards (?<clock>[39]) o'clock$", RegexOptions.CultureInvariant);

    // Each pair of feet with an arrow is moved as far as its words say, the way its arrow points;
    // the technician looks again after each move, until no arrow is left or they give up.
    private void FollowTheLiveMove(int towardsYou, int seed)
    {
        for (var look = 0; look < 6; look++)
        {
            // The live values average the newest readings: the technician lets them settle.
            _p.RunFor(4);
            Assert.Equal(Main.HorizontalMoveTitle, _main.alignmentTitleLabel!.Text);
            var front = PairMove(_main.alignLeftArrow, _main.leftMoveLabel!, seed);
            var rear = PairMove(_main.alignRightArrow, _main.rightMoveLabel!, seed);
            if (front == 0 && rear == 0)
            {
                return;
            }

            _rig.MoveFeetSideways(towardsYou * front, towardsYou * rear);
        }
    }

    // The move of one pair in millimetres towards the operator (negative: away), 0 without an arrow.
    private double PairMove(SceneObject? arrow, Label words, int seed)
    {
        if (arrow is null || !arrow.ActiveInHierarchy)
        {
            return 0;
        }

        // A value that rounds to nothing keeps its small arrow, and the words say there is nothing to do.
        if (words.Text == "In line: no move")
        {
            return 0;
        }

        var said = MoveSaid.Match(words.Text);
        Assert.True(said.Success, $"rig {seed}: the words \"{words.Text}\" do not say a move");
        var camera = _main.GetComponent<Platform.Cameras.Camera>()!.SceneObject.Position;
        var pointsAtYou = Math.Sign(ArrowDirection(arrow).Z) == Math.Sign(camera.Z - arrow.Position.Z);
        var saysTowardsYou = said.Groups["way"].Value == "towards you";
        Assert.True(pointsAtYou == saysTowardsYou, $"rig {seed}: the arrow points {(pointsAtYou ? "at" : "away from")} the camera, the words say \"{words.Text}\"");
        Assert.Equal(saysTowardsYou ? "3" : "9", said.Groups["clock"].Value);
        var mm = double.Parse(said.Groups["mm"].Value, CultureInfo.InvariantCulture);
        return saysTowardsYou ? mm : -mm;
    }

    // Where the shown arrow of a group points in the world: its flat arrow's +x.
    private static Vector3 ArrowDirection(SceneObject group)
    {
        var flat = group.Children.Single(c => c.Name == MachineScene.SidewaysArrowName);
        return Vector3.Transform(Vector3.UnitX, flat.Rotation);
    }
}

// The same technician on machines that run hot, with a pair of the motor's feet that cannot go
// one way and a box of precut shims: the screens plan to the cold target within the bound feet,
// and the technician does only what they say, including moving the stationary machine when the
// plan needs it.
public sealed partial class MeasurementSceneTests
{
    private static readonly (string Button, string Words, Ui.Corrections.PairBinding Binding)[] Bindings =
    [
        ("front", "Front feet: no shims to remove", Ui.Corrections.PairBinding.NoShimsToRemove),
        ("rear", "Rear feet: no shims to remove", Ui.Corrections.PairBinding.NoShimsToRemove),
        ("front", "Front feet: bolts: not towards 3", Ui.Corrections.PairBinding.BoltsTowardsThree),
        ("rear", "Rear feet: bolts: not towards 9", Ui.Corrections.PairBinding.BoltsTowardsNine),
    ];

    private static readonly Regex StationaryLine = new(@"^The stationary machine's (?<pair>front|rear) feet: (?:(?<what>add|take out) (?<mm>[0-9.]+) mm|(?<mm>[0-9.]+) mm towards (?<clock>[39]) o'clock)", RegexOptions.CultureInvariant | RegexOptions.Multiline);

    [Theory]
    [MemberData(nameof(TechnicianRigs))]
    public void A_technician_following_the_screens_brings_a_hot_machine_with_bound_feet_to_its_cold_target(int seed)
    {
        var scenario = HotTechnicianScenario(seed);
        Build(scenario);
        var target = Simulation.Scenarios.ScenarioLoader.Parse(scenario).Targets!;
        _main.corrections.Stock = Tornvik.Corrections.ShimStock.Create(Tornvik.Corrections.ShimStock.DefaultMm, inch: false).Stock;
        var (button, words, binding) = Bindings[seed % Bindings.Length];
        var towardsYou = TowardsYouOnTheRig();
        EnterTheSetUp();

        // What the bound pair has been moved in all (mm; up, or towards 3 o'clock).
        var (boundUp, boundSideways) = (0.0, 0.0);
        var front = button == "front";
        for (var round = 1; ; round++)
        {
            TakeReadings(middleAtSix: seed % 5 == 0);
            if (_main.verticalCheckmark!.ActiveSelf && _main.horizontalCheckmark!.ActiveSelf)
            {
                break;
            }

            Assert.True(round <= MostRounds, $"rig {seed}: still off its target after {MostRounds} rounds ({_rig.Alignment}, target {target})");
            TapShown(_main.yellowShimsButton!.ActiveSelf ? _main.yellowShimsButton : _main.whiteShimsButton!);
            var bindingButton = front ? _main.frontBindingButton! : _main.rearBindingButton!;
            var bindingLabel = front ? _main.frontBindingLabel! : _main.rearBindingLabel!;
            for (var taps = 0; bindingLabel.Text != words; taps++)
            {
                Assert.True(taps < 8, $"rig {seed}: the button never says \"{words}\"");
                TapShown(bindingButton);
            }

            // No plan within the feet: the card says so and which limit; the technician lets the
            // stationary machine move.
            if (_main.correctionsPlanLabel!.Text.Contains("No move within the limits", StringComparison.Ordinal))
            {
                Assert.Contains(front ? "the motor's front feet (" : "the motor's rear feet (", _main.correctionsPlanLabel.Text, StringComparison.Ordinal);
                Assert.Contains("Allow the stationary machine to move", _main.correctionsPlanLabel.Text, StringComparison.Ordinal);
                TapShown(_main.stationaryMoveButton!);
                Assert.DoesNotContain("No move within the limits", _main.correctionsPlanLabel.Text, StringComparison.Ordinal);
            }

            var shimFront = _main.shimsArrowFront is { ActiveInHierarchy: true } ? ShimWords(_main.shimsArrowFront) * Number(_main.shimsFrontLabel!) : 0;
            var shimRear = _main.shimsArrowRear is { ActiveInHierarchy: true } ? ShimWords(_main.shimsArrowRear) * Number(_main.shimsRearLabel!) : 0;
            _rig.ApplyShims(shimFront, shimRear);
            boundUp += front ? shimFront : shimRear;
            foreach (Match m in StationaryLine.Matches(_main.correctionsPlanLabel.Text))
            {
                var mm = double.Parse(m.Groups["mm"].Value, CultureInfo.InvariantCulture);
                var (a, b) = (target.StationaryFrontFootMm!.Value, target.StationaryRearFootMm!.Value);
                var isFront = m.Groups["pair"].Value == "front";
                if (m.Groups["clock"].Success)
                {
                    var d = m.Groups["clock"].Value == "3" ? mm : -mm;
                    _rig.MoveStationarySideways(isFront ? d : 0, isFront ? 0 : d, a, b);
                }
                else
                {
                    var s = m.Groups["what"].Value == "add" ? mm : -mm;
                    _rig.ShimStationary(isFront ? s : 0, isFront ? 0 : s, a, b);
                }
            }

            TapShown(_main.yellowAdjustMotorButton!);
            var before = _rig.Alignment;
            FollowTheLiveMove(towardsYou, seed);
            var after = _rig.Alignment;
            // The rig moved its feet by the difference of their horizontal values: read the bound pair's move back.
            var z = front ? _rig.Distances.FrontFootZ : _rig.Distances.RearFootZ;
            boundSideways += after.Horizontal(z) - before.Horizontal(z);
            TapShown(_main.returnToReviewButtonAlignment!);
            TapShown(_main.returnToReviewButtonShims!);
            Assert.Equal(DisplayScreenId.Review, _main.ActiveId);

            var limit = binding switch
            {
                Ui.Corrections.PairBinding.NoShimsToRemove => boundUp >= -1e-9,
                Ui.Corrections.PairBinding.BoltsTowardsThree => boundSideways <= 1e-9,
                _ => boundSideways >= -1e-9,
            };
            Assert.True(limit, $"rig {seed}: the bound {button} feet went past their limit ({binding}): {boundUp:0.000} up, {boundSideways:0.000} sideways");
        }

        // The rig's own truth lies in the window around the target.
        var t = _rig.Alignment;
        Assert.True(Math.Abs(t.VerticalOffset - target.VerticalOffset) <= 0.1 && Math.Abs(100 * (t.VerticalAngle - target.VerticalAngle)) <= 0.08, $"rig {seed}: vertically {t}, target {target}");
        Assert.True(Math.Abs(t.HorizontalOffset - target.HorizontalOffset) <= 0.1 && Math.Abs(100 * (t.HorizontalAngle - target.HorizontalAngle)) <= 0.08, $"rig {seed}: horizontally {t}, target {target}");
    }

    // A rig off its thermal target in both planes; the figures of both machines drawn from the seed.
    private static string HotTechnicianScenario(int seed)
    {
        var r = new Random(1000 + seed);
        double Between(double lo, double hi) => lo + (r.NextDouble() * (hi - lo));
        var basic = TechnicianScenario(seed);
        var rise = () => Math.Round(Between(10, 60));
        var thermal = string.Create(CultureInfo.InvariantCulture, $$"""
            "targets": { "thermal": {
                "movable": { "shaftHeight": {{Math.Round(Between(150, 400))}}, "material": "steel", "frontRise": {{rise()}}, "rearRise": {{rise()}} },
                "stationary": { "shaftHeight": {{Math.Round(Between(150, 400))}}, "material": "cast iron", "frontRise": {{rise()}}, "rearRise": {{rise()}}, "frontFoot": {{Math.Round(Between(80, 200))}}, "rearFoot": {{Math.Round(Between(300, 600))}} } },
              "horizontalOffset": {{Between(-0.1, 0.1):0.000}} },
            """);
        return basic.Insert(basic.IndexOf('{', StringComparison.Ordinal) + 1, thermal);
    }
}
