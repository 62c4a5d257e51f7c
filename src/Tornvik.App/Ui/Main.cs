using System.Diagnostics.CodeAnalysis;
using Tornvik.Engine;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;
using Tornvik.Workflow;

namespace Tornvik.Ui;

/// <summary>
/// The user-interface controller: shows and hides the widgets of every screen, wires the user's
/// buttons to the model and the engine, listens to the engine's events and runs the live parts of
/// the active screen. It sits on the camera's object beside <see cref="Model"/>.
/// </summary>
/// <remarks>
/// The widget references are set by the scene content before the component is added, so that
/// they are there when <see cref="Awake"/> runs; code never assigns them. The steps of the
/// measuring screens (distances keypad, dial readings, result, shims, alignment, soft foot) live in
/// the file of their screen group and are called from the screen tables in <c>Main.Screens.cs</c>.
/// </remarks>
[SuppressMessage("Design", "CA1051", Justification = "The widget references and flags are the controller's public fields, set by the scene.")]
[SuppressMessage("Naming", "CA1707", Justification = "The system's own names.")]
public sealed partial class Main : Component, MainController
{
    public static readonly float defaultCameraSpeed = 1.5f;
    public static readonly float defaultRotationSpeed = 3.75f;
    public static readonly int defaultScreenHeight = 720;
    public static readonly int settingsDrawerWidth = 890;
    public static readonly int extraWidth = 2;

    /// <summary>
    /// The settings drawer's reference width; narrowed to 345 for the rest of the run on displays
    /// between 1.6 and 1.74 wide. Held per controller (there is one a run) so that scenes of
    /// other shapes in one process do not share it.
    /// </summary>
    public int benchmarkWidth = 355;

    // Links.
    public Model? model;
    public Orvanta? orvanta;
    public Matrix4 standardProjectionMatrix;
    public Matrix4 standardWorldToCameraMatrix;

    // Flags.
    public bool adjustingLasersManually;
    public bool alignmentActive;
    public bool laserAdjusted;
    public bool laserHit;
    public bool isKeyboardOpen;
    public bool settingsDarkMaskShowing;
    public bool softfootactive;
    public bool softfootDone;
    public bool showingNoHitPopup;
    public bool twelveClockShowing;
    public bool twelveClockPopupDismissed;
    public bool threeClockShowing;
    public bool showingBluetoothError;
    public bool lowBatteryPopupShown;

    // Counters and other values.
    public int stackedPopups;
    public int btErrorCount;
    public int activefoot;
    public KeyboardEntry? keyboard;
    public string[] foundDevices = [];
    public float myTweenTime = 0.5f;
    public string previousLabel = string.Empty;

    /// <summary>The display's width over its height, read when the controller is created.</summary>
    public float screenRatio = 16f / 9f;

    // Start and review menu.
    public SceneObject? startMenuPanel;
    public SceneObject? tapeMeasure;
    public SceneObject? yellowTapeMeasure;
    public SceneObject? startDialReadingButton;
    public SceneObject? softfootButton;
    public SceneObject? reviewLogo;
    public SceneObject? sampleLogo;
    public SceneObject? SoftfootDoneSymbol;
    public SceneObject? tdUnits;
    public SceneObject? returnToStartButton;

    // Distance screens.
    public Label? S2MLabel;
    public Label? C2MLabel;
    public Label? M2FLabel;
    public Label? F2FLabel;
    public SceneObject? arrowBackground;
    public SceneObject? S2MArrow;
    public SceneObject? C2MArrow;
    public SceneObject? M2FArrow;
    public SceneObject? F2FArrow;

    // Keypad.
    public SceneObject? numberDisplay;
    public Label? numberDisplayLabel;
    public SceneObject? numpadDialInput;
    public SceneObject? numpadPosNegDisabled;
    public SceneObject? checkmarkButton;
    public SceneObject? returnToReviewButton;

    // Dial readings.
    public SceneObject? samplePanel;
    public SceneObject? rotatingGhost;
    public SceneObject? rotatingShaft;
    public SceneObject? SampleButton9;
    public SceneObject? SampleButton12;
    public SceneObject? SampleButton3;
    public SceneObject? cw9;
    public SceneObject? ccw9;
    public SceneObject? cw12;
    public SceneObject? ccw12;
    public SceneObject? cw3;
    public SceneObject? ccw3;
    public SceneObject? activitySpinner;
    public Button? reviewButtonSample;

    // Live values and traffic lights.
    public SceneObject? SMValues;
    public Label? SValueLabel;
    public Label? MValueLabel;
    public SceneObject? stopSigns;
    public SceneObject? S_green;
    public SceneObject? S_red;
    public SceneObject? M_green;
    public SceneObject? M_red;

    // Pop-ups.
    public SceneObject? noHitPopup;
    public SceneObject? noBTPopup;
    public SceneObject? lowBatteryPopup;
    public SceneObject? twelveClockPopup;
    public SceneObject? threeClockPopup;
    public SceneObject? settingsDarkMask;

    // Result, shims and alignment.
    public SceneObject? angleVertical;
    public SceneObject? offsetVertical;
    public SceneObject? angleHorizontal;
    public SceneObject? offsetHorizontal;
    public SceneObject? angleVerticalIcon;
    public SceneObject? offsetVerticalIcon;
    public SceneObject? angleHorizontalIcon;
    public SceneObject? offsetHorizontalIcon;
    public SceneObject? resultPanel;
    public SceneObject? whiteShimsButton;
    public SceneObject? yellowShimsButton;
    public SceneObject? shimsArrowFront;
    public SceneObject? shimsArrowRear;
    public SceneObject? shimsCheckmarkCenter;
    public SceneObject? shimsPanel;
    public SceneObject? yellowAdjustMotorButton;
    public SceneObject? returnToReviewButtonResult;
    public SceneObject? returnToReviewButtonAlignment;
    public SceneObject? returnToReviewButtonShims;

    // Soft foot.
    public SceneObject? remeasSoftfootButton;
    public SceneObject? SoftfootFinishedButton;
    public SceneObject? ClosePopupButtonRight;

    // Screenshots.
    public Label? filenameLabel;

    /// <summary>Objects both return handlers hide.</summary>
    public SceneObject?[] objectsToReset = [];

    /// <summary>The model's active screen, or null before the model's first frame.</summary>
    public DisplayScreen? ActiveScreen => model?.ActiveScreen;

    /// <summary>The id of the active screen, or null.</summary>
    public DisplayScreenId? ActiveId => model?.ActiveScreen?.Id;

    private Camera? MainCamera => Scene.MainCamera;

    // The main camera's width over its height.
    private float CameraAspect => MainCamera?.Aspect ?? screenRatio;

    /// <summary>
    /// Runs when the controller is added to the camera's object, before any first frame: hooks
    /// into the model, lays out the settings drawer, captures the camera's standard matrices,
    /// keeps the screen awake and writes the version.
    /// </summary>
    protected override void Awake()
    {
        screenRatio = CameraAspect;
        model = GetComponent<Model>();
        if (model is not null)
        {
            model.MainController = this;
        }

        SetupSettingsDrawer();
        SetupCustomProjectionMatrix();
        Services.ScreenSleep.SleepTimeout = IScreenSleep.NeverSleep;
        if (versionLabel is not null)
        {
            versionLabel.Text = "version " + Services.Application.Version;
        }
    }

    /// <summary>
    /// The first frame, after the model's (which loads the display unit): sets the engine's unit,
    /// shrinks the pop-ups on narrow displays and listens to the engine.
    /// </summary>
    protected override void Start()
    {
        if (orvanta is not null && model is not null)
        {
            orvanta.inch = model.DisplayLenghtUnit == LengthUnit.IMPERIAL;
        }

        if (CameraAspect <= 1.5f)
        {
            foreach (var popup in (ReadOnlySpan<SceneObject?>)[noHitPopup, noBTPopup, lowBatteryPopup])
            {
                if (popup is not null)
                {
                    popup.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1f);
                }
            }
        }

        AssignEngineHandlers();
    }

    /// <summary>Every frame: the camera, the machine-name entry, the live values and the live steps of the active screen.</summary>
    protected override void Update()
    {
        var screen = ActiveScreen;
        if (model is null || screen is null)
        {
            return;
        }

        if (softfootactive && screen.Id == DisplayScreenId.Softfoot)
        {
            UpdateSoftfoot();
        }
        else
        {
            FollowCamera(screen);
            if (screen.Id == DisplayScreenId.MachineName)
            {
                UpdateMachineNameEntry();
            }
        }

        UpdateLaserState();
        UpdateKitSilence();
        if (orvanta is not null && orvanta.measuring && laserAdjusted)
        {
            WriteLiveSMValues();
        }

        if (adjustingLasersManually)
        {
            UpdateManualLaserAdjustment();
        }

        UpdateReadingProgress();
        if (alignmentActive)
        {
            UpdateAlignments();
        }

        UpdateStorageNotices();
    }

    /// <summary>Pausing silences the engine's events and re-arms the low-battery pop-up; resuming listens again.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            RemoveEngineHandlers();
            lowBatteryPopupShown = false;
        }
        else
        {
            AssignEngineHandlers();
        }
    }

    /// <summary>Quitting silences the engine's events and re-arms the low-battery pop-up.</summary>
    protected override void OnApplicationQuit()
    {
        RemoveEngineHandlers();
        lowBatteryPopupShown = false;
    }

    /// <summary>Sets a scene object's active state through the toolkit; a missing reference is skipped.</summary>
    public static void TrySetActive(SceneObject? sceneObject, bool active) => UiTools.SetActive(sceneObject, active);

    private void AssignEngineHandlers()
    {
        if (orvanta is null)
        {
            return;
        }

        orvanta.OnConnectionChanged = OnConnectionChanged;
        orvanta.OnDiscoveryChanged = OnDiscoveryChanged;
        orvanta.OnBattery = OnBatteryChanged;
        orvanta.OnLaserHitChanged = OnLaserHitChanged;
        orvanta.OnLaserAdjusted = OnLaserAdjusted;
        orvanta.OnSamplingStop = OnSamplingStop;
        orvanta.OnLowBattery = OnLowBattery;
        orvanta.OnBluetoothError = OnBluetoothError;
        orvanta.OnAutoconnectStarted = OnAutoconnectStarted;
    }

    private void RemoveEngineHandlers()
    {
        if (orvanta is null)
        {
            return;
        }

        orvanta.OnConnectionChanged = null;
        orvanta.OnDiscoveryChanged = null;
        orvanta.OnBattery = null;
        orvanta.OnLaserHitChanged = null;
        orvanta.OnLaserAdjusted = null;
        orvanta.OnSamplingStop = null;
        orvanta.OnLowBattery = null;
        orvanta.OnBluetoothError = null;
        orvanta.OnAutoconnectStarted = null;
    }

    // On the machine-name screen the keyboard opens once per visit; its text is the machine's name.
    // The default name is only a hint: it is selected, so the first key typed replaces it. A name
    // given before is kept for editing. The name goes into file names and the records, hence the limit.
    private void UpdateMachineNameEntry()
    {
        if (!isKeyboardOpen)
        {
            var name = model!.MachineName;
            keyboard = Services.Keyboard.Open(name, new KeyboardOptions(
                Multiline: false, Secure: false, Autocorrection: false, MaxLength: MaxMachineNameLength,
                SelectStartingText: string.Equals(name, Model.DefaultMachineName, StringComparison.Ordinal)));
            isKeyboardOpen = true;
        }

        if (keyboard is null)
        {
            return;
        }

        model!.MachineName = keyboard.Text;
        if (keyboard.Done)
        {
            keyboard = null;
            model.MoveToNextScreen();
        }
    }
}
