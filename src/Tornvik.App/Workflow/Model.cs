using Tornvik.Platform.Scenes;

namespace Tornvik.Workflow;

/// <summary>
/// The workflow model: one descriptor per screen, the active and previous screen, the moves
/// between screens, the keypad entry of distances, unit formatting and the stored preferences.
/// It holds no widgets; the user-interface controller registered as <see cref="MainController"/>
/// reacts to its notifications.
/// </summary>
/// <remarks>
/// The screens are built on the first frame, not at creation, because the distance screens'
/// camera positions come from the targets, which the scene sets after adding the component.
/// Until then the screen fields are null and <see cref="ActiveScreen"/> is null.
/// </remarks>
public sealed partial class Model : Component
{
    /// <summary>The photo album screenshots are saved into.</summary>
    public const string ALBUM_NAME = "Tornvik";

    // Look-at targets, set by the scene content.
    public SceneObject? startTarget;
    public SceneObject? center;
    public SceneObject? c2mTarget;
    public SceneObject? m2fTarget;
    public SceneObject? f2fTarget;

    // Our own: the result screens' view has no look-at target of its own otherwise, and without one
    // the camera keeps the dial readings' view, in which the result cards hide the motor.
    public SceneObject? resultTarget;

    // Built at the first frame; see the remarks.
    public MenuScreen startScreen = null!;
    public MenuScreen machineNameScreen = null!;
    public MenuScreen reviewScreen = null!;
    public MenuScreen softfootScreen = null!;
    public DistanceInputScreen distanceS2MScreen = null!;
    public DistanceInputScreen distanceC2MScreen = null!;
    public DistanceInputScreen distanceM2FScreen = null!;
    public DistanceInputScreen distanceF2FScreen = null!;
    public DialGuideScreen dials9oclockScreen = null!;
    public DialGuideScreen dials12oclockScreen = null!;
    public DialGuideScreen dials3oclockScreen = null!;
    public ResultScreen resultScreen = null!;
    public ResultScreen shimsScreen = null!;
    public ResultScreen alignmentScreen = null!;

    /// <summary>The C2M distance has been pre-filled from S2M; cleared by the user interface at a restart.</summary>
    public bool c2mEntered;

    /// <summary>The machine's name before one is typed.</summary>
    public const string DefaultMachineName = "Machine Name";

    public string machineName = DefaultMachineName;

    private MainController? mainController;

    /// <summary>The controller to notify; the user-interface controller registers itself here when it is created.</summary>
    public MainController? MainController
    {
        get => mainController;
        set => mainController = value;
    }

    /// <summary>The machine's name, edited on the machine-name screen.</summary>
    public string MachineName
    {
        get => machineName;
        set => machineName = value;
    }

    /// <summary>True once the first frame has built the screens.</summary>
    public bool ScreensBuilt => startScreen is not null;

    /// <summary>
    /// Runs on the scene's first frame: builds the fourteen screens, loads the stored preferences,
    /// makes the start screen active and tells the controller the model is ready.
    /// </summary>
    protected override void Start()
    {
        BuildScreens();
        LoadUserPreferences();
        ActiveScreen = startScreen;
        mainController?.ModelDidFinishAwake();
    }

    private void BuildScreens()
    {
        startScreen = new MenuScreen(DisplayScreenId.Start, startTarget);
        machineNameScreen = new MenuScreen(DisplayScreenId.MachineName, startTarget);
        reviewScreen = new MenuScreen(DisplayScreenId.Review, startTarget);
        softfootScreen = new MenuScreen(DisplayScreenId.Softfoot, startTarget);
        distanceS2MScreen = new DistanceInputScreen(DisplayScreenId.S2M, center);
        distanceC2MScreen = new DistanceInputScreen(DisplayScreenId.C2M, c2mTarget);
        distanceM2FScreen = new DistanceInputScreen(DisplayScreenId.M2F, m2fTarget);
        distanceF2FScreen = new DistanceInputScreen(DisplayScreenId.F2F, f2fTarget);
        dials9oclockScreen = new DialGuideScreen(DisplayScreenId.Dials9oclock, startTarget);
        dials3oclockScreen = new DialGuideScreen(DisplayScreenId.Dials3oclock, startTarget);
        dials12oclockScreen = new DialGuideScreen(DisplayScreenId.Dials12oclock, startTarget);
        resultScreen = new ResultScreen(DisplayScreenId.Result, resultTarget);
        shimsScreen = new ResultScreen(DisplayScreenId.Shims, resultTarget);
        alignmentScreen = new ResultScreen(DisplayScreenId.Alignment, resultTarget);
    }
}
