using System.Numerics;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// The distance summary of the start and review menus: the card with the four distances and the
// menu's buttons.
public sealed partial class Main
{
    /// <summary>Shows the menu card with the four distances ("?" for one not entered) and the buttons of the active menu.</summary>
    public void DisplayDistanceMeasurements()
    {
        if (model is null)
        {
            return;
        }

        TrySetActive(startMenuPanel, true);
        SetDistance(S2MLabel, model.distanceS2MScreen);
        SetDistance(C2MLabel, model.distanceC2MScreen);
        SetDistance(M2FLabel, model.distanceM2FScreen);
        SetDistance(F2FLabel, model.distanceF2FScreen);
        var scale = model.DisplayLenghtUnit == LengthUnit.IMPERIAL ? 0.8f : 1f;
        foreach (var label in (ReadOnlySpan<Platform.Widgets.Label?>)[S2MLabel, C2MLabel, M2FLabel, F2FLabel])
        {
            if (label is not null)
            {
                label.SceneObject.LocalScale = new Vector3(scale, scale, 1f);
            }
        }

        switch (ActiveId)
        {
            case DisplayScreenId.Start:
                // What names the review and its set-up does not stay when the review is left for here.
                HideAll(reviewLogo, sampleLogo, tdUnits);
                TrySetActive(yellowTapeMeasure, true);
                GetComponent<Records.HistoryPanel>()?.ShowButton();
                break;
            case DisplayScreenId.Review:
                ShowLogosOnWideDisplays();
                TrySetActive(tapeMeasure, true);
                TrySetActive(startDialReadingButton, true);
                TrySetActive(softfootButton, true);
                break;
        }
    }

    private void SetDistance(Platform.Widgets.Label? label, DistanceInputScreen screen)
    {
        if (label is not null)
        {
            // The model writes millimetres bare and inches with their mark; the card gives both a unit.
            var text = model!.measuredDistanceDisplay(screen);
            label.Text = screen.measurementTaken && model.DisplayLenghtUnit != LengthUnit.IMPERIAL ? text + " mm" : text;
        }
    }
}
