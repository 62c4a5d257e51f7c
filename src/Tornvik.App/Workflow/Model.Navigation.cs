namespace Tornvik.Workflow;

public sealed partial class Model
{
    private DisplayScreen? activeScreen;
    private DisplayScreen? previousScreen;

    /// <summary>
    /// The current screen; null until the first frame. Every write is a change of screen, notified
    /// before and after, even a write of the screen that is already active.
    /// </summary>
    public DisplayScreen? ActiveScreen
    {
        get => activeScreen;
        set
        {
            mainController?.ActiveScreenWillChange(activeScreen);
            previousScreen = activeScreen;
            activeScreen = value;
            mainController?.ActiveScreenDidChange(value);
        }
    }

    /// <summary>The screen that was active before the last change; null until the second change.</summary>
    public DisplayScreen? PreviousScreen => previousScreen;

    /// <summary>
    /// Goes to the next screen of the measurement. Leaving S2M the first time pre-fills C2M with
    /// half of S2M. Before the first frame there are no screens and nothing happens.
    /// </summary>
    public void MoveToNextScreen()
    {
        if (!ScreensBuilt)
        {
            return;
        }

        if (activeScreen is null)
        {
            ActiveScreen = startScreen;
        }

        var leaving = activeScreen!;
        if (leaving.Id == DisplayScreenId.S2M && !c2mEntered)
        {
            PrefillC2M();
        }

        ActiveScreen = NextScreen(leaving.Id);
    }

    /// <summary>Goes to the S2M distance.</summary>
    public void StartMeasurement() => GoTo(distanceS2MScreen);

    /// <summary>Goes to the 9 o'clock reading.</summary>
    public void StartDialReadings() => GoTo(dials9oclockScreen);

    public void ReturnToReview() => GoTo(reviewScreen);

    /// <summary>From the readings straight to the result: a sweep gives all its points at once.</summary>
    public void ShowResult() => GoTo(resultScreen);

    public void ReturnToStart() => GoTo(startScreen);

    private void GoTo(DisplayScreen screen)
    {
        if (ScreensBuilt)
        {
            ActiveScreen = screen;
        }
    }

    private DisplayScreen NextScreen(DisplayScreenId id) => id switch
    {
        DisplayScreenId.Start => distanceS2MScreen,
        DisplayScreenId.S2M => distanceC2MScreen,
        DisplayScreenId.C2M => distanceM2FScreen,
        DisplayScreenId.M2F => distanceF2FScreen,
        DisplayScreenId.F2F => machineNameScreen,
        DisplayScreenId.MachineName => reviewScreen,
        DisplayScreenId.Review => dials9oclockScreen,
        DisplayScreenId.Dials9oclock => dials12oclockScreen,
        DisplayScreenId.Dials12oclock => dials3oclockScreen,
        DisplayScreenId.Dials3oclock => resultScreen,
        DisplayScreenId.Result => shimsScreen,
        DisplayScreenId.Shims => alignmentScreen,
        _ => startScreen,
    };

    // The C2M screen's measurementTaken is left alone: the pre-filled value still has to be confirmed.
    private void PrefillC2M()
    {
        var half = distanceS2MScreen.distanceMm / 2;
        distanceC2MScreen.distanceMm = half;
        distanceC2MScreen.distanceString = formatDistance(half);
        c2mEntered = true;
    }
}
