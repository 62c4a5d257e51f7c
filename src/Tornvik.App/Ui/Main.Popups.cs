using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Widgets;

namespace Tornvik.Ui;

// The dark mask shared by every pop-up, dialog and the settings drawer, with its count of what is
// open on it; and the system buttons, switched off together while something must not be interrupted.
public sealed partial class Main
{
    /// <summary>Seconds the mask takes to fade in or out.</summary>
    public const float MaskFadeSeconds = 0.5f;

    /// <summary>
    /// Fades the mask in, only for the first pop-up of a stack: the condition is read when the
    /// task starts, which is before the opener adds to <see cref="stackedPopups"/>. Not shown when
    /// the pop-up has closed again by the next frame.
    /// </summary>
    public IEnumerator<Wait> fadeInDarkMask()
    {
        // What lies under the finger changes: a quick second tap must not reach the pop-up's buttons.
        HoldTapsBriefly();
        if (settingsDarkMaskShowing || stackedPopups != 0 || settingsDarkMask is null)
        {
            yield break;
        }

        TrySetActive(settingsDarkMask, true);
        yield return Wait.Frame;

        // The pop-up was closed again within that frame (a quick second tap): its fade-out found no
        // mask to fade, so showing one now would leave it over the screen with nothing to close it.
        if (stackedPopups == 0)
        {
            TrySetActive(settingsDarkMask, false);
            yield break;
        }

        AlphaTween.Begin(settingsDarkMask, MaskFadeSeconds, 1f);
        settingsDarkMaskShowing = true;
    }

    /// <summary>Fades the mask out when the last pop-up on it closes (the closer subtracts after the task has started); kept when another opened meanwhile.</summary>
    public IEnumerator<Wait> fadeOutDarkMask()
    {
        HoldTapsBriefly();
        if (!settingsDarkMaskShowing || stackedPopups > 1 || settingsDarkMask is null)
        {
            yield break;
        }

        AlphaTween.Begin(settingsDarkMask, MaskFadeSeconds, 0f);
        yield return Wait.Seconds(MaskFadeSeconds);

        // Another pop-up opened while the mask faded (its fade-in saw the mask still up): keep it.
        if (stackedPopups > 0)
        {
            AlphaTween.Begin(settingsDarkMask, MaskFadeSeconds, 1f);
            yield break;
        }

        TrySetActive(settingsDarkMask, false);
        settingsDarkMaskShowing = false;
    }

    /// <summary>The seventeen buttons that are switched off together.</summary>
    public SceneObject?[] SystemButtons =>
    [
        settingsButton, yellowTapeMeasure, tapeMeasure, startDialReadingButton, softfootButton, yellowAdjustMotorButton,
        SampleButton9, SampleButton12, SampleButton3, checkmarkButton, returnToReviewButton, reviewButtonSample?.SceneObject,
        returnToReviewButtonResult, returnToReviewButtonAlignment, returnToReviewButtonShims, whiteShimsButton, yellowShimsButton,
    ];

    /// <summary>Switches the system buttons off; their visibility is left alone.</summary>
    public void DisableSystemButtons() => SetSystemButtons(false);

    /// <summary>Switches the system buttons on again.</summary>
    public void EnableSystemButtons() => SetSystemButtons(true);

    private void SetSystemButtons(bool enabled)
    {
        foreach (var o in SystemButtons)
        {
            var b = o?.GetComponent<Button>();
            if (b is not null)
            {
                b.IsEnabled = enabled;
            }
        }
    }

    // Every opener starts the fade first and then counts; every closer the same the other way.
    private void OpenedOnMask()
    {
        StartTask(fadeInDarkMask());
        stackedPopups++;
    }

    private void ClosedOnMask()
    {
        StartTask(fadeOutDarkMask());
        if (stackedPopups > 0)
        {
            stackedPopups--;
        }
    }
}
