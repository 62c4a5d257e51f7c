using Tornvik.Corrections;
using Tornvik.Ui.Corrections;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

// The target card beside the machine card: a thermal target typed there reaches the result screen,
// and one larger than twenty tolerance windows waits for Confirm.
public sealed partial class MeasurementSceneTests
{
    [Fact]
    public void A_thermal_target_typed_on_the_target_card_judges_the_result()
    {
        Build(File.ReadAllText(Path.Combine(RepositoryRoot(), "scenarios", "basic.json")));
        TargetCard card = null!;
        _drive.EnterTheSetUp(onMachineName: () =>
        {
            card = _main.GetComponent<TargetCard>()!;
            Assert.True(card.View.Card.ActiveSelf);
            card.Choose(TargetCard.Mode.Direct);
            card.Type(1, "5 0");
            // 5 mm is more than twenty windows of 0.2 mm: it waits, and the target before it stands.
            Assert.True(card.View.Confirm.ActiveSelf);
            Assert.True(_main.corrections.Target!.IsZero);
            Assert.Contains("larger than twenty tolerance windows", card.ResultText, StringComparison.Ordinal);
            TapShown(card.View.Confirm);
            Assert.Equal(5, _main.corrections.Target!.VerticalOffset);

            card.Choose(TargetCard.Mode.Thermal);
            card.Type(1, "250 12e-6 40 20");
            card.Type(2, "200 10e-6 50 25 150 400");
        });

        // basic.json: front feet 250 mm from the coupling, 300 mm apart.
        var (expected, _) = ThermalTarget.Derive(
            new ThermalSetUp(new MachineGrowth(250, ShaftMaterial.Coefficient, 12e-6, 40, 20), new MachineGrowth(200, ShaftMaterial.Coefficient, 10e-6, 50, 25), 150, 400), 250, 300);
        Assert.Equal(expected!.VerticalOffset, _main.corrections.Target!.VerticalOffset, 6);
        Assert.Equal(expected.VerticalAngle, _main.corrections.Target.VerticalAngle, 9);
        Assert.False(card.View.Card.ActiveSelf);

        TakeReadings(middleAtSix: false);
        Assert.Equal(DisplayScreenId.Result, _main.ActiveId);
        // The judged values stand in the readings card, not in a card over it.
        Assert.False(_main.correctionsCard!.ActiveSelf);
        Assert.Contains("V angle +0.07 mm/100 mm, target " + TargetWords.Angle(expected.VerticalAngle, false), _main.GetComponent<Tornvik.Ui.Methods.MethodScreens>()!.TargetText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shim_stock_settings_refuse_a_list_that_cannot_be_keep_the_last_good_one_and_feed_the_shims_screen()
    {
        Build(File.ReadAllText(Path.Combine(RepositoryRoot(), "scenarios", "basic.json")));
        _p.RunFor(1);
        var stock = _main.GetComponent<ShimStockSettings>()!;
        Assert.Null(_main.corrections.Stock);
        stock.Open();
        Assert.Equal("1 0.5 0.2 0.05 mm", WithList(stock, "0.05 0.2 0.5 1"));

        foreach (var (bad, said) in new[] { ("0.1 0.1", "The size 0.1 mm is listed twice"), ("0.1 -0.2", "A shim of -0.2 mm cannot be cut"), ("", "The shim stock is empty") })
        {
            stock.Type(0, bad);
            Assert.StartsWith(said, stock.Problem, StringComparison.Ordinal);
            Assert.Equal("1 0.5 0.2 0.05 mm", stock.View.Sizes.Text);
        }

        stock.Toggle();
        stock.Type(1, "0.5 0.2 0.05");
        Assert.Equal([1, 0.5, 0.2, 0.05], _main.corrections.Stock!.Sizes);
        Assert.Equal([0.5, 0.2, 0.05], _main.corrections.UnderFront!);
        Assert.Null(_main.corrections.UnderRear);
        stock.Close();
        Assert.Equal("1 0.5 0.2 0.05", _p.Scene.Services.Settings.GetString(ShimStockSettings.MmKey));

        // Planned from it, the shims screen takes the front feet's 0.25 mm out of the shims under them
        // (the feet read +0.26 mm), and the rear feet's from stock sizes.
        EnterTheSetUp();
        TakeReadings(middleAtSix: false);
        TapShown(_main.yellowShimsButton!.ActiveSelf ? _main.yellowShimsButton : _main.whiteShimsButton!);
        Assert.Matches(@"The motor's front feet: take out 0\.25 mm \(0\.20 \+ 0\.05 mm\)", _main.correctionsPlanLabel!.Text);
        Assert.Equal("0.25", _main.shimsFrontLabel!.Text);
        Assert.StartsWith("Front feet: take out 0.20 + 0.05 mm\nRear feet: take out ", _main.CorrectionsForRecord()!.Stacks, StringComparison.Ordinal);
    }

    [Fact]
    public void The_limit_in_mm_of_a_bound_pair_steps_with_its_buttons_and_holds_the_plan()
    {
        Build(File.ReadAllText(Path.Combine(RepositoryRoot(), "scenarios", "basic.json")));
        EnterTheSetUp();
        TakeReadings(middleAtSix: false);
        TapShown(_main.yellowShimsButton!.ActiveSelf ? _main.yellowShimsButton : _main.whiteShimsButton!);
        Assert.False(_main.frontLimitMoreButton!.ActiveInHierarchy);
        for (var taps = 0; _main.corrections.Front != PairBinding.WithinLimit; taps++)
        {
            Assert.True(taps < 8, "the front feet's button never gives a limit in mm");
            TapShown(_main.frontBindingButton!);
        }

        // The front feet need 0.25 mm out: at most 0.30 mm lets them go where the result puts them.
        Assert.False(_main.rearLimitMoreButton!.ActiveInHierarchy);
        TapShown(_main.frontLimitMoreButton);
        TapShown(_main.frontLimitMoreButton);
        Assert.Equal("Front feet:\nat most 0.30 mm", _main.frontBindingLabel!.Text);
        Assert.Equal(-0.254, _main.CurrentPlan!.Vertical.Move(FeetPair.MovableFront), 3);
        Assert.Contains("The motor's front feet: take out 0.25 mm", _main.correctionsPlanLabel!.Text, StringComparison.Ordinal);

        // Down to the least step, and once more: the plan keeps the front feet within 0.05 mm.
        for (var i = 0; i < 6; i++)
        {
            TapShown(_main.frontLimitLessButton!);
        }

        Assert.Equal("Front feet:\nat most 0.05 mm", _main.frontBindingLabel.Text);
        Assert.DoesNotContain("The motor's front feet: take out 0.25 mm", _main.correctionsPlanLabel.Text, StringComparison.Ordinal);
        var plan = _main.CurrentPlan!;
        Assert.True(plan.Vertical.Found ? Math.Abs(plan.Vertical.Move(FeetPair.MovableFront)) <= 0.05 + 1e-9 : plan.Vertical.Stop!.Contains("at most 0.05 mm", StringComparison.Ordinal), _main.correctionsPlanLabel.Text);
        Assert.Contains("front feet: at most 0.05 mm", _main.CorrectionsForRecord()!.Bound, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_live_sideways_values_start_at_the_result_and_follow_the_motor_with_a_target_set()
    {
        // A sideways target as well as the thermal one: the live values are the coupling's, judged
        // against the target, so neither is taken off them.
        var scenario = File.ReadAllText(Path.Combine(RepositoryRoot(), "scenarios", "thermal-target.json"))
            .Replace("\"targets\": {", "\"targets\": { \"horizontalOffset\": 0.05,", StringComparison.Ordinal);
        Build(scenario);
        EnterTheSetUp();
        TakeReadings(middleAtSix: false);
        Assert.Equal(0.05, _main.corrections.Target!.HorizontalOffset, 9);
        var result = Number(_main.offsetHorizontalLabel!);
        TapShown(_main.yellowShimsButton!.ActiveSelf ? _main.yellowShimsButton : _main.whiteShimsButton!);
        TapShown(_main.yellowAdjustMotorButton!);
        _rig.SnapTo(Simulation.Rig.ClockPosition.Three);
        _p.RunFor(3);
        Assert.Equal(result, Number(_main.horiAlignOffsetLabel!), 2);

        // 0.02 mm at the front feet moves the coupling 0.02 * (1 + 400 / 300) mm: what a push of the rig shows.
        _rig.MoveFeetSideways(0.02, 0);
        _p.RunFor(3);
        Assert.InRange(Number(_main.horiAlignOffsetLabel!), result + 0.047 - 0.011, result + 0.047 + 0.011);
    }

    private static string WithList(ShimStockSettings stock, string list)
    {
        stock.Type(0, list);
        Assert.Null(stock.Problem);
        return stock.View.Sizes.Text;
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tornvik.slnx")))
        {
            dir = dir.Parent;
        }

        return dir!.FullName;
    }
}
