using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Widgets;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// The settings drawer that slides in from the left over the dark mask, its three options, the two
// links to the maker's pages, and the unit question of the very first run.
public sealed partial class Main
{
    /// <summary>Seconds the drawer takes to slide in or out.</summary>
    public const float DrawerSlideSeconds = 1f;

    /// <summary>Seconds the chosen unit's check mark shows before the first-run dialog closes.</summary>
    public const double UnitChoiceCloseDelay = 0.4;

    public Widget? settingsDrawer;
    public SceneObject? settingsButton;
    public SceneObject? settingsPanel;
    public SceneObject? mmCheckmark;
    public SceneObject? inchCheckmark;
    public SceneObject? autosaveCheckMark;
    public SceneObject? inclinometerCheckMark;
    public SceneObject? mmCheckmarkFirstTime;
    public SceneObject? inchCheckmarkFirstTime;
    public Label? versionLabel;

    /// <summary>The maker's pages the two links open; set by the scene from the product's settings.</summary>
    public string kitInfoAddress = string.Empty;
    public string privacyPolicyAddress = string.Empty;

    /// <summary>At creation: widens the drawer and the mask and hides the drawer beyond the left edge.</summary>
    public void SetupSettingsDrawer()
    {
        if (settingsDrawer is not null)
        {
            settingsDrawer.Width = settingsDrawerWidth + 300;
        }

        ToggleSettingsDrawer(false);
        StartTask(ToggleSettingsButton(false));
        var mask = settingsDarkMask?.GetComponent<Widget>();
        if (mask is not null)
        {
            mask.Width = (int)MathF.Ceiling(screenRatio * defaultScreenHeight) + extraWidth + 200;
        }
    }

    /// <summary>Slides the drawer in (<paramref name="willAppear"/>) or out, over one second.</summary>
    public void ToggleSettingsDrawer(bool willAppear)
    {
        if (settingsDrawer is null)
        {
            return;
        }

        float a;
        if (willAppear)
        {
            var ratio = CameraAspect;
            if (ratio is >= 1.6f and < 1.74f)
            {
                benchmarkWidth = 345;
            }

            a = screenRatio - (settingsDrawerWidth / (float)benchmarkWidth);
        }
        else
        {
            a = screenRatio + 0.25f;
        }

        var drawer = settingsDrawer.SceneObject;
        var p = drawer.Position;
        Scene.Tweens.MoveTo(drawer, new Vector3(-a, p.Y, p.Z), DrawerSlideSeconds);
    }

    /// <summary>Shows the settings button one second after the drawer starts to go, or hides it on the next frame as it comes.</summary>
    public IEnumerator<Wait> ToggleSettingsButton(bool willAppear)
    {
        yield return Wait.Seconds(willAppear ? 0 : 1);
        TrySetActive(settingsButton, !willAppear);
    }

    /// <summary>True when the settings button is hidden.</summary>
    public bool IsSettingsButtonHidden() => settingsButton is null || !settingsButton.ActiveSelf;

    /// <summary>The settings button: opens the drawer and searches for kits while it is open.</summary>
    public void SettingsMenuOnClick()
    {
        foreach (var o in (ReadOnlySpan<SceneObject?>)[ClosePopupButtonRight, remeasSoftfootButton, SoftfootFinishedButton, softfootButton])
        {
            if (o is { ActiveSelf: true })
            {
                SetColliderEnabled(o, false);
            }
        }

        ToggleSettingsDrawer(true);
        StartTask(ToggleSettingsButton(true));
        StartTask(fadeInDarkMask());
        UpdateSettingsDrawer();
        StartBTDiscovery();
        stackedPopups++;
    }

    /// <summary>The drawer's close button: stores the options and stops the search.</summary>
    public void CloseSettings()
    {
        foreach (var o in (ReadOnlySpan<SceneObject?>)[softfootButton, remeasSoftfootButton, SoftfootFinishedButton, ClosePopupButtonRight])
        {
            if (o is { ActiveSelf: true })
            {
                SetColliderEnabled(o, true);
            }
        }

        StartTask(fadeOutDarkMask());
        ToggleSettingsDrawer(false);
        StartTask(ToggleSettingsButton(false));
        model?.SaveSettingsToUserProfile();
        StopBTDiscovery();
        if (stackedPopups > 0)
        {
            stackedPopups--;
        }

        if (orvanta is not null && orvanta.sensorsConnected())
        {
            orvanta.startSensorLoop();
            ShowTrafficLights();
        }
    }

    /// <summary>Shows the drawer's check marks for the options as they are.</summary>
    public void UpdateSettingsDrawer()
    {
        if (model is null)
        {
            return;
        }

        TrySetActive(mmCheckmark, model.DisplayLenghtUnit == LengthUnit.METRIC);
        TrySetActive(inchCheckmark, model.DisplayLenghtUnit == LengthUnit.IMPERIAL);
        TrySetActive(autosaveCheckMark, model.Autosave);
        TrySetActive(inclinometerCheckMark, model.InclinometersOn);
    }

    /// <summary>Shows the first-run dialog's check mark for the unit chosen; none while no unit is.</summary>
    public void UpdateSettingsPanel()
    {
        if (model is null)
        {
            return;
        }

        TrySetActive(mmCheckmarkFirstTime, model.DisplayLenghtUnit == LengthUnit.METRIC);
        TrySetActive(inchCheckmarkFirstTime, model.DisplayLenghtUnit == LengthUnit.IMPERIAL);
    }

    public void LengthUnitMM() => SetUnit(LengthUnit.METRIC);

    public void LengthUnitINCH() => SetUnit(LengthUnit.IMPERIAL);

    /// <summary>Logged when the autosave is switched, followed by "on" or "off".</summary>
    public const string AutosaveLine = "Autosave ";

    /// <summary>Autosave of the result's screenshot on or off.</summary>
    public void AutosaveClicked()
    {
        if (model is null)
        {
            return;
        }

        model.Autosave = !model.Autosave;
        UpdateSettingsDrawer();
        Services.Log.Info(AutosaveLine + (model.Autosave ? "on" : "off"));
    }

    /// <summary>The inclinometers on or off; during the readings this abandons them, since they were guided by the old choice.</summary>
    public void inclinometerClicked()
    {
        if (model is null)
        {
            return;
        }

        model.InclinometersOn = !model.InclinometersOn;
        UpdateSettingsDrawer();
        if (ActiveId is DisplayScreenId.Dials9oclock or DisplayScreenId.Dials12oclock or DisplayScreenId.Dials3oclock)
        {
            ReturnToReview();
        }
    }

    public void LengthUnitMMFirstTime() => ChooseFirstUnit(LengthUnit.METRIC);

    public void LengthUnitINCHFirstTime() => ChooseFirstUnit(LengthUnit.IMPERIAL);

    /// <summary>Closes the first-run dialog a moment after the choice, and stores the unit and that the first run is over.</summary>
    public IEnumerator<Wait> DeactivateUnitChoiceDialog()
    {
        yield return Wait.Seconds(UnitChoiceCloseDelay);
        StartTask(fadeOutDarkMask());
        TrySetActive(settingsPanel, false);
        if (model is not null)
        {
            PersistentUserPreferences.setLengthUnit(Services.Settings, model.DisplayLenghtUnit);
        }

        PersistentUserPreferences.setFirstTimeAppIsRunning(Services.Settings, false);
        if (stackedPopups > 0)
        {
            stackedPopups--;
        }
    }

    /// <summary>Opens the maker's knowledge page on the laser kit.</summary>
    public void OrvantaKitInfoButtonClicked() => Services.Browser.OpenUrl(kitInfoAddress);

    /// <summary>Opens the maker's privacy policy.</summary>
    public void PrivacyPolicyButtonOnClick() => Services.Browser.OpenUrl(privacyPolicyAddress);

    private void SetUnit(LengthUnit unit)
    {
        if (orvanta is not null)
        {
            orvanta.inch = unit == LengthUnit.IMPERIAL;
        }

        if (model is not null)
        {
            model.DisplayLenghtUnit = unit;
        }

        UpdateSettingsDrawer();
    }

    private void ChooseFirstUnit(LengthUnit unit)
    {
        if (unit == LengthUnit.METRIC && orvanta is not null)
        {
            orvanta.inch = false;
        }

        if (model is not null)
        {
            model.DisplayLenghtUnit = unit;
        }

        if (unit == LengthUnit.IMPERIAL && orvanta is not null)
        {
            orvanta.inch = true;
        }

        UpdateSettingsPanel();
        StartTask(DeactivateUnitChoiceDialog());
    }
}
