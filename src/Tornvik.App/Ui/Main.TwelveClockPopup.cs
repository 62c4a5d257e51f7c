using Tornvik.Platform.Widgets;

namespace Tornvik.Ui;

// The pop-up that asks for the sensors at 12 o'clock while the soft-foot check runs; it shares the
// dark mask and switches the system buttons off while it is up.
public sealed partial class Main
{
    /// <summary>The pop-up's close button: it stays away for the rest of this soft-foot check.</summary>
    public void Dismiss12clockPopup()
    {
        if (!twelveClockShowing)
        {
            return;
        }

        twelveClockPopupDismissed = true;
        EnableSystemButtons();
        twelveClockShowing = false;
        StartTask(fadeOutDarkMask());
        if (stackedPopups > 0)
        {
            stackedPopups--;
        }

        PlayAlpha(twelveClockPopup, false);
    }

    /// <summary>Hides the pop-up once it has faded out, so that where it was takes taps again.</summary>
    public void TwelveClockPopupFaded(Tweener fade)
    {
        ArgumentNullException.ThrowIfNull(fade);
        if (!fade.IsForward && !twelveClockShowing)
        {
            TrySetActive(twelveClockPopup, false);
        }
    }

    private void OpenTwelveClockPopup()
    {
        DisableSystemButtons();
        twelveClockShowing = true;
        StartTask(fadeInDarkMask());
        PlayAlpha(twelveClockPopup, true);
        TrySetActive(twelveClockPopup, true);
        stackedPopups++;
    }

    // The sensors are back at 12 o'clock (or the check ends): the pop-up goes without being dismissed.
    private void CloseTwelveClockPopup()
    {
        StartTask(fadeOutDarkMask());
        EnableSystemButtons();
        twelveClockShowing = false;
        if (stackedPopups > 0)
        {
            stackedPopups--;
        }

        PlayAlpha(twelveClockPopup, false);
    }
}
