/*
 * Drives the workflow model through its screens and checks where it lands and which notifications
 * the controller receives. Each test builds its own ModelFixture, moves by MoveToNextScreen, a
 * shortcut, typed keys or a direct assignment to ActiveScreen, and compares the controller's
 * recorded calls in order. A change is recorded as WillChange with the old screen followed by
 * DidChange with the new one. Field turns a screen id into the model's own instance, so that
 * screens are compared by identity. Later tests cover the C2M value that the model derives from
 * S2M.
 */
using System.Numerics;
using Tornvik.TestSupport;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.Workflow;

public sealed class NavigationTests
{
    [Fact]
    public void FirstFrameBuildsTheScreensAndMakesStartActiveWithoutAnOldScreen()
    {
        // With start: false the first frame has not run yet, so the empty state before it can be
        // checked.
        var f = new ModelFixture(start: false);
        Assert.Null(f.Model.ActiveScreen);
        Assert.False(f.Model.ScreensBuilt);

        f.Platform.Step();

        Assert.Equal(["WillChange(null)", "DidChange(Start)", "ModelDidFinishAwake"], f.Controller.Texts);
        Assert.Same(f.Model.startScreen, f.Controller.Calls[1].Screen);
        Assert.Same(f.Model.startScreen, f.Model.ActiveScreen);
        Assert.Null(f.Model.PreviousScreen);

        // Further frames must add no calls: the screens are built and Start is made active only
        // once.
        f.Platform.Step(3);
        Assert.Equal(3, f.Controller.Calls.Count);
    }

    /// <summary>
    /// Columns are the id, the screen class, the name of the target (null for none) and whether the
    /// camera stands at that target. Menu and dial guide screens have a target but still use the
    /// default camera position.
    /// </summary>
    public static TheoryData<DisplayScreenId, Type, string?, bool> ScreenTable => new()
    {
        { DisplayScreenId.Start, typeof(MenuScreen), "startTarget", false },
        { DisplayScreenId.S2M, typeof(DistanceInputScreen), "center", true },
        { DisplayScreenId.C2M, typeof(DistanceInputScreen), "c2mTarget", true },
        { DisplayScreenId.M2F, typeof(DistanceInputScreen), "m2fTarget", true },
        { DisplayScreenId.F2F, typeof(DistanceInputScreen), "f2fTarget", true },
        { DisplayScreenId.MachineName, typeof(MenuScreen), "startTarget", false },
        { DisplayScreenId.Review, typeof(MenuScreen), "startTarget", false },
        { DisplayScreenId.Dials9oclock, typeof(DialGuideScreen), "startTarget", false },
        { DisplayScreenId.Dials12oclock, typeof(DialGuideScreen), "startTarget", false },
        { DisplayScreenId.Dials3oclock, typeof(DialGuideScreen), "startTarget", false },
        { DisplayScreenId.Result, typeof(ResultScreen), null, false },
        { DisplayScreenId.Shims, typeof(ResultScreen), null, false },
        { DisplayScreenId.Alignment, typeof(ResultScreen), null, false },
        { DisplayScreenId.Softfoot, typeof(MenuScreen), "startTarget", false },
    };

    [Theory]
    [MemberData(nameof(ScreenTable))]
    public void EachScreenHasItsClassTargetAndCameraPosition(DisplayScreenId id, Type type, string? target, bool atTarget)
    {
        var f = new ModelFixture();
        var screen = Field(f.Model, id);

        Assert.Equal(id, screen.Id);
        Assert.IsType(type, screen);
        Assert.Equal(target, screen.Target?.Name);
        // Rows with atTarget set must name a target, because its position is read here without a
        // null check.
        var expected = atTarget ? screen.Target!.Position + DistanceInputScreen.defaultOffset : DisplayScreen.defaultPosition;
        Assert.Equal(expected, screen.CameraPosition);
    }

    [Fact]
    public void MoveToNextScreenFollowsTheTableFromStartToAlignmentAndBackToStart()
    {
        var f = new ModelFixture();
        // Drops the calls made while the fixture started, so that the list compared at the end
        // holds only the moves below.
        f.Controller.Clear();
        DisplayScreenId[] order =
        [
            DisplayScreenId.S2M, DisplayScreenId.C2M, DisplayScreenId.M2F, DisplayScreenId.F2F,
            DisplayScreenId.MachineName, DisplayScreenId.Review, DisplayScreenId.Dials9oclock,
            DisplayScreenId.Dials12oclock, DisplayScreenId.Dials3oclock, DisplayScreenId.Result,
            DisplayScreenId.Shims, DisplayScreenId.Alignment, DisplayScreenId.Start,
        ];

        // Built up alongside the moves: each step adds the screen being left and the one being
        // entered, so 13 moves give 26 entries in strict alternation.
        var expected = new List<string>();
        var from = DisplayScreenId.Start;
        foreach (var next in order)
        {
            var before = f.Model.ActiveScreen;
            f.Model.MoveToNextScreen();
            Assert.Same(Field(f.Model, next), f.Model.ActiveScreen);
            Assert.Same(before, f.Model.PreviousScreen);
            expected.Add($"WillChange({from})");
            expected.Add($"DidChange({next})");
            from = next;
        }

        Assert.Equal(expected, f.Controller.Texts);
    }

    [Fact]
    public void AWholeMeasurementThroughTheKeypadAndTheButtonsComesBackToStart()
    {
        // Goes through the flow as a user would. The K after 1000 accepts the prefilled half, 500,
        // without typing, and on the three dial screens K merely moves on. Each typed digit gives
        // one RefreshGUI, and an accepted OK gives one more only if the next screen is an input
        // screen, which is why none follows MachineName.
        var f = new ModelFixture();
        f.Controller.Clear();

        f.Model.StartMeasurement();
        f.Type("1000K");
        f.Type("K");
        f.Type("150K");
        f.Type("300K");
        f.Model.MoveToNextScreen();
        f.Model.StartDialReadings();
        f.Type("K");
        f.Type("K");
        f.Type("K");
        f.Model.MoveToNextScreen();
        f.Model.MoveToNextScreen();
        f.Model.MoveToNextScreen();

        Assert.Equal(
        [
            "WillChange(Start)", "DidChange(S2M)",
            "RefreshGUI", "RefreshGUI", "RefreshGUI", "RefreshGUI",
            "WillChange(S2M)", "DidChange(C2M)", "RefreshGUI",
            "WillChange(C2M)", "DidChange(M2F)", "RefreshGUI",
            "RefreshGUI", "RefreshGUI", "RefreshGUI",
            "WillChange(M2F)", "DidChange(F2F)", "RefreshGUI",
            "RefreshGUI", "RefreshGUI", "RefreshGUI",
            "WillChange(F2F)", "DidChange(MachineName)",
            "WillChange(MachineName)", "DidChange(Review)",
            "WillChange(Review)", "DidChange(Dials9oclock)",
            "WillChange(Dials9oclock)", "DidChange(Dials12oclock)",
            "WillChange(Dials12oclock)", "DidChange(Dials3oclock)",
            "WillChange(Dials3oclock)", "DidChange(Result)",
            "WillChange(Result)", "DidChange(Shims)",
            "WillChange(Shims)", "DidChange(Alignment)",
            "WillChange(Alignment)", "DidChange(Start)",
        ],
            f.Controller.Texts);
        // The distances must survive the way back to Start, and the prefilled C2M counts as
        // measured because OK confirmed it.
        Assert.Equal([1000, 500, 150, 300], [f.Model.distanceS2MScreen.DistanceMm, f.Model.distanceC2MScreen.DistanceMm, f.Model.distanceM2FScreen.DistanceMm, f.Model.distanceF2FScreen.DistanceMm]);
        Assert.All([f.Model.distanceS2MScreen, f.Model.distanceC2MScreen, f.Model.distanceM2FScreen, f.Model.distanceF2FScreen], s => Assert.True(s.measurementTaken));
    }

    [Theory]
    [InlineData(DisplayScreenId.Alignment)]
    [InlineData(DisplayScreenId.Softfoot)]
    public void ScreensWithoutANextScreenLeadToStart(DisplayScreenId from)
    {
        // Softfoot is not part of the chain that MoveToNextScreen follows from Start, so the
        // screen is made active by assignment.
        var f = new ModelFixture();
        f.Model.ActiveScreen = Field(f.Model, from);

        f.Model.MoveToNextScreen();

        Assert.Same(f.Model.startScreen, f.Model.ActiveScreen);
    }

    [Theory]
    [InlineData("StartMeasurement", DisplayScreenId.S2M)]
    [InlineData("StartDialReadings", DisplayScreenId.Dials9oclock)]
    [InlineData("ReturnToReview", DisplayScreenId.Review)]
    [InlineData("ReturnToStart", DisplayScreenId.Start)]
    public void ShortcutsGoToTheirScreenWithBothNotifications(string operation, DisplayScreenId to)
    {
        var f = new ModelFixture();
        // Result is the destination of none of the four operations, so the old and the new screen
        // differ in each row.
        f.Model.ActiveScreen = f.Model.resultScreen;
        f.Controller.Clear();

        // A new operation needs its own arm, since a name not listed here runs ReturnToStart.
        Action go = operation switch
        {
            "StartMeasurement" => f.Model.StartMeasurement,
            "StartDialReadings" => f.Model.StartDialReadings,
            "ReturnToReview" => f.Model.ReturnToReview,
            _ => f.Model.ReturnToStart,
        };
        go();

        Assert.Equal(["WillChange(Result)", $"DidChange({to})"], f.Controller.Texts);
        Assert.Same(Field(f.Model, to), f.Model.ActiveScreen);
        Assert.Same(f.Model.resultScreen, f.Model.PreviousScreen);
    }

    [Fact]
    public void ChangingToTheActiveScreenIsNotifiedLikeAnyOther()
    {
        // Assigning the screen that is already active is not skipped: both notifications are sent,
        // and PreviousScreen becomes that same screen.
        var f = new ModelFixture();
        f.Controller.Clear();

        f.Model.ActiveScreen = f.Model.startScreen;

        Assert.Equal(["WillChange(Start)", "DidChange(Start)"], f.Controller.Texts);
        Assert.Same(f.Model.startScreen, f.Model.PreviousScreen);
    }

    [Fact]
    public void WithNoActiveScreenMoveToNextScreenFirstMakesStartActive()
    {
        var f = new ModelFixture();
        // The list is cleared after this assignment, so that only the calls of MoveToNextScreen
        // are compared. It makes two changes in one call, first to Start and from there to S2M,
        // hence two pairs.
        f.Model.ActiveScreen = null;
        f.Controller.Clear();

        f.Model.MoveToNextScreen();

        Assert.Equal(["WillChange(null)", "DidChange(Start)", "WillChange(Start)", "DidChange(S2M)"], f.Controller.Texts);
        Assert.Same(f.Model.distanceS2MScreen, f.Model.ActiveScreen);
    }

    [Fact]
    public void BeforeTheFirstFrameNavigationAndKeysDoNothing()
    {
        // No screen exists yet, so moves and keys must pass without an exception or a
        // notification. The single RefreshGUI comes from the change of unit, which does not need
        // an active screen.
        var f = new ModelFixture(start: false);

        f.Model.MoveToNextScreen();
        f.Model.StartMeasurement();
        f.Model.ReturnToStart();
        f.Type("12.K");
        f.Model.DisplayLenghtUnit = LengthUnit.IMPERIAL;

        Assert.Null(f.Model.ActiveScreen);
        Assert.Equal(["RefreshGUI"], f.Controller.Texts);
    }

    [Fact]
    public void WithoutAControllerTheModelStillRunsItsWorkflow()
    {
        // Set up by hand instead of with ModelFixture, so that the model has no controller to
        // notify. No target object is created either, and S2M then keeps the default camera
        // position instead of one offset from its target.
        var platform = new TestPlatform();
        var model = platform.Scene.CreateObject("camera").AddComponent<Model>();
        platform.Step();

        model.MoveToNextScreen();
        model.processNumpadButtonPressed(NumpadButton.FIVE);
        model.DisplayLenghtUnit = LengthUnit.METRIC;

        Assert.Same(model.distanceS2MScreen, model.ActiveScreen);
        Assert.Equal("5", model.distanceS2MScreen.DistanceString);
        Assert.Equal(DisplayScreen.defaultPosition, model.distanceS2MScreen.CameraPosition);
    }

    [Fact]
    public void LeavingS2MTheFirstTimePrefillsC2MWithHalfAndKeepsTheUsersC2MAfterwards()
    {
        // Accepting S2M while c2mEntered is false writes half of it to C2M and sets the flag: 1000
        // gives 500. While the flag is set, a later S2M leaves C2M alone.
        var f = new ModelFixture();
        f.Model.StartMeasurement();
        Assert.False(f.Model.c2mEntered);

        f.Type("1000K");

        var c2m = f.Model.distanceC2MScreen;
        Assert.True(f.Model.c2mEntered);
        Assert.Equal(500, c2m.DistanceMm);
        Assert.Equal("500", c2m.DistanceString);
        // A prefilled value does not count as a measurement until OK is pressed on its own screen.
        Assert.False(c2m.measurementTaken);

        // With willClear the 8 replaces the old "1000". Without it the text would become "10008",
        // which is beyond the limit, and OK would not move on.
        f.Enter(f.Model.distanceS2MScreen, willClear: true);
        f.Type("800K");
        Assert.Same(c2m, f.Model.ActiveScreen);
        // Half of 800 would be 400, so an unchanged 500 shows that the flag held the prefill back.
        Assert.Equal(500, c2m.DistanceMm);
        Assert.Equal("500", c2m.DistanceString);

        // The user interface clears the flag when a measurement is restarted.
        f.Model.c2mEntered = false;
        f.Enter(f.Model.distanceS2MScreen, willClear: true);
        f.Type("800K");
        Assert.Equal(400, c2m.DistanceMm);
    }

    [Fact]
    public void PrefilledC2MIsWrittenInTheDisplayUnit()
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = LengthUnit.IMPERIAL;
        f.Model.StartMeasurement();
        f.Model.distanceS2MScreen.willClearEntryIfNumpadButtonIsPressed = true;

        f.Type("39.37K");

        // The value is halved in millimetres and not rounded, 999.998 / 2 = 499.999. Only the text
        // is rounded to two decimals, 19.685 to "19.69", so reading the text back would give a
        // slightly different 500.126.
        Assert.Equal(39.37 * 25.4 / 2, f.Model.distanceC2MScreen.DistanceMm, 9);
        Assert.Equal("19.69", f.Model.distanceC2MScreen.DistanceString);
    }

    [Fact]
    public void ModelStartsWithTheDefaultMachineName()
    {
        var f = new ModelFixture();
        Assert.Equal("Machine Name", f.Model.MachineName);
        f.Model.MachineName = "Pump 4";
        // Written through MachineName and read through machineName, so both must share one value.
        Assert.Equal("Pump 4", f.Model.machineName);
        Assert.Equal("Tornvik", Model.ALBUM_NAME);
    }

    /// <summary>
    /// Maps each id to the field of the model by hand, as a check that does not depend on the
    /// model's own lookup. An id without an arm throws, so a new screen has to be added here before
    /// the tests can use it.
    /// </summary>
    internal static DisplayScreen Field(Model m, DisplayScreenId id) => id switch
    {
        DisplayScreenId.Start => m.startScreen,
        DisplayScreenId.S2M => m.distanceS2MScreen,
        DisplayScreenId.C2M => m.distanceC2MScreen,
        DisplayScreenId.M2F => m.distanceM2FScreen,
        DisplayScreenId.F2F => m.distanceF2FScreen,
        DisplayScreenId.MachineName => m.machineNameScreen,
        DisplayScreenId.Review => m.reviewScreen,
        DisplayScreenId.Dials9oclock => m.dials9oclockScreen,
        DisplayScreenId.Dials12oclock => m.dials12oclockScreen,
        DisplayScreenId.Dials3oclock => m.dials3oclockScreen,
        DisplayScreenId.Result => m.resultScreen,
        DisplayScreenId.Shims => m.shimsScreen,
        DisplayScreenId.Alignment => m.alignmentScreen,
        DisplayScreenId.Softfoot => m.softfootScreen,
        _ => throw new ArgumentOutOfRangeException(nameof(id)),
    };
}
