using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Widgets;
using Tornvik.Presentation.CameraViews;
using Tornvik.SceneContent;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Views;

/// <summary>
/// Steps the workflow model through Start, S2M, C2M, M2F, F2F and MachineName with the camera's
/// follow step, the off-axis switch on arriving at S2M and the blend back on the first menu screen,
/// as the user-interface controller does, and saves a picture of each settled view (and of the
/// frames where each blend starts) into <see cref="Folder"/>; then the S2M view with only the
/// projection screen's outline, the dial-reading view with the ghost, and two of the soft-foot
/// check's views. <c>tornvik --views DIR</c> runs it; the window tests look at the pictures.
/// </summary>
public sealed class ViewTour : Component, MainController
{
    /// <summary>The screens of the tour, in order.</summary>
    public static readonly DisplayScreenId[] Screens =
        [DisplayScreenId.Start, DisplayScreenId.S2M, DisplayScreenId.C2M, DisplayScreenId.M2F, DisplayScreenId.F2F, DisplayScreenId.MachineName];

    /// <summary>
    /// Frames saved around the start of each blend: on S2M the frame before the blend and the
    /// blend's first; on MachineName the blend's first frames (the frame before is the settled F2F
    /// picture).
    /// </summary>
    public const int BlendFrames = 3;

    private Model _model = null!;
    private MatrixBlender _blender = null!;
    private OffAxisProjection _projection = null!;
    private StandardMatrices _standard;
    private TaskHandle? _blend;
    private bool _following = true;

    /// <summary>Where the pictures go; null saves none (headless runs).</summary>
    public string? Folder { get; set; }

    /// <summary>The set-up the camera looks at.</summary>
    public MachineScene? Machine { get; set; }

    /// <summary>The caption naming the screen shown.</summary>
    public Label? Caption { get; set; }

    /// <summary>True once every view has been saved.</summary>
    public bool Finished { get; private set; }

    /// <summary>Pictures that could not be saved.</summary>
    public int Failures { get; private set; }

    /// <summary>The screen whose view has settled last (null before the first).</summary>
    public DisplayScreenId? Settled { get; private set; }

    /// <summary>Raised on each settled view, after its picture was asked for.</summary>
    public event Action<DisplayScreenId>? ViewSettled;

    /// <summary>The S2M view with the projection screen's outline and no title bar.</summary>
    public const string OutlinePictureName = "outline-s2m.png";

    /// <summary>The dial-reading view with the ghost, the shafts turned and the motor out of line.</summary>
    public const string GhostPictureName = "dials-ghost.png";

    /// <summary>The caption of the dial-reading view with the ghost.</summary>
    public const string GhostCaption = "Camera views: dial readings, the ghost at 3 o'clock";

    /// <summary>The soft-foot check's first station and its overview from above, as that check places the camera, with their captions.</summary>
    public static readonly (string Name, string Caption, Vector3 Position, Quaternion Rotation)[] SoftFootViews =
    [
        ("softfoot-1.png", "Camera views: soft foot, foot 1", new Vector3(8f, 5f, -30f), Rotation.LookRotation(new Vector3(16f, 2f, 0f) - new Vector3(8f, 5f, -30f), Vector3.UnitY)),
        ("softfoot-overview.png", "Camera views: soft foot, the overview", new Vector3(17f, 60f, -1f), Rotation.Euler(90f, 0f, 0f)),
    ];

    /// <summary>The caption of a screen's view.</summary>
    public static string CaptionOf(DisplayScreenId id) => "Camera views: " + id;

    /// <summary>The 2D layer, hidden for the outline's picture.</summary>
    public SceneObject? Overlay { get; set; }

    /// <summary>The file name of a screen's settled view.</summary>
    public static string PictureName(DisplayScreenId id) => $"view-{id.ToString().ToLowerInvariant()}.png";

    /// <summary>The file name of frame <paramref name="frame"/> of the blend started on <paramref name="id"/>.</summary>
    public static string BlendPictureName(DisplayScreenId id, int frame) => $"blend-{id.ToString().ToLowerInvariant()}-{frame}.png";

    /// <inheritdoc/>
    public void ActiveScreenWillChange(DisplayScreen? screen)
    {
    }

    /// <inheritdoc/>
    public void ActiveScreenDidChange(DisplayScreen? screen)
    {
        if (screen is null)
        {
            return;
        }

        Machine?.ShowDimension(null);
        ShowCaption(CaptionOf(screen.Id));

        if (screen is DistanceInputScreen)
        {
            StartTask(ArriveAtDistanceScreen());
        }
        else if (screen is MenuScreen && _model.PreviousScreen is DistanceInputScreen)
        {
            // At once, as the controller does: the camera has not moved yet this frame, and the
            // frame before is the settled picture of the screen left.
            _blender.BlendToWorldToCameraMatrix(_standard.WorldToCamera, 1.4f);
            _blend = _blender.BlendToMatrix(_standard.Projection, 1.4f);
            StartTask(SaveFrames(screen.Id, 0));
        }
    }

    /// <inheritdoc/>
    public void ModelDidFinishAwake()
    {
    }

    /// <inheritdoc/>
    public void RefreshGUI()
    {
    }

    /// <summary>Runs at creation: registers with the model and captures the camera's standard matrices.</summary>
    protected override void Awake()
    {
        _model = GetComponent<Model>() ?? throw new InvalidOperationException("The view tour needs the model on its object.");
        _model.MainController = this;
        _standard = StandardMatrices.SetupCustomProjectionMatrix(SceneObject, out var blender, out var projection);
        _blender = blender ?? throw new InvalidOperationException("The view tour needs a matrix blender on its object.");
        _projection = projection ?? throw new InvalidOperationException("The view tour needs the off-axis projection on its object.");
    }

    /// <summary>Runs at the first frame, after the model's: starts the tour.</summary>
    protected override void Start() => StartTask(Tour());

    /// <summary>Runs every frame: the camera's follow step.</summary>
    protected override void Update()
    {
        var active = _model.ActiveScreen;
        if (active is null || !_following)
        {
            return;
        }

        CameraFollow.Step(SceneObject, active, _model.PreviousScreen, Scene.Clock.DeltaTime, 1.5f, 3.75f);
    }

    private IEnumerator<Wait> Tour()
    {
        foreach (var id in Screens)
        {
            if (id != DisplayScreenId.Start)
            {
                _model.MoveToNextScreen();
            }

            while (!IsSettled())
            {
                yield return Wait.Frame;
            }

            Settled = id;
            Save(PictureName(id));
            ViewSettled?.Invoke(id);
            yield return Wait.Frame;
            if (id == DisplayScreenId.S2M && Machine is not null)
            {
                // The projection screen's outline alone: nothing in front of it, no title bar over it.
                var shown = Machine.Root.Children.Where(c => c.ActiveSelf && c.FindDescendant(Machine.ProjectionScreenOutline.Name) is null).ToList();
                shown.ForEach(c => c.SetActive(false));
                Machine.ProjectionScreenOutline.SetActive(true);
                Overlay?.SetActive(false);
                Save(OutlinePictureName);
                yield return Wait.Frame;
                Machine.ProjectionScreenOutline.SetActive(false);
                Overlay?.SetActive(true);
                shown.ForEach(c => c.SetActive(true));
            }
        }

        if (Machine is not null)
        {
            // The dial-reading screens' view (the start view) with the ghost at 3 o'clock, the
            // shafts on their way, and the motor shown out of line on a thicker shim pack.
            Machine.RotatingGhost.SetActive(true);
            Machine.RotatingGhost.LocalRotation = Rotation.AngleAxis(90f, Vector3.UnitX);
            Machine.TurnShaftsTo(40f);
            Machine.ShowMisalignment(0.25f, 0.1f, -0.2f, 0.06f);
            Machine.ShowShimStack(2, 0.3f);
            ShowCaption(GhostCaption);
            yield return Wait.Frame;
            Save(GhostPictureName);
            yield return Wait.Frame;
            Machine.RotatingGhost.SetActive(false);
            Machine.TurnShaftsTo(0f);
            Machine.ClearMisalignment();
            Machine.ShowShimStack(2, 0f);
        }

        // The soft-foot check's views: it places the camera itself, on the engine-derived matrices.
        _following = false;
        var camera = Camera!;
        camera.ResetProjectionMatrix();
        camera.ResetWorldToCameraMatrix();
        foreach (var (name, caption, position, rotation) in SoftFootViews)
        {
            SceneObject.Position = position;
            SceneObject.Rotation = rotation;
            ShowCaption(caption);
            yield return Wait.Frame;
            Save(name);
            yield return Wait.Frame;
        }

        Finished = true;
    }

    // The arrival of a distance screen: the off-axis blend once the camera is close (S2M only),
    // then its dimension line once it is there.
    private IEnumerator<Wait> ArriveAtDistanceScreen()
    {
        var screen = _model.ActiveScreen!;
        while (Ratio() > 0.05f)
        {
            yield return Wait.Frame;
        }

        if (screen.Id == DisplayScreenId.S2M)
        {
            // One frame late, so that the picture before the blend is saved too.
            Save(BlendPictureName(screen.Id, 0));
            yield return Wait.Frame;
            _blend = _blender.BlendToMatrix(_projection.GetCameraProjectionMatrix(_model.distanceS2MScreen.CameraPosition), 0.8f);
            StartTask(SaveFrames(screen.Id, 1));
            yield return Wait.Seconds(0.8);
        }

        while (Ratio() > 0.018f)
        {
            yield return Wait.Frame;
        }

        if (ReferenceEquals(_model.ActiveScreen, screen))
        {
            Machine?.ShowDimension(screen.Id.ToString());
        }
    }

    private IEnumerator<Wait> SaveFrames(DisplayScreenId id, int first)
    {
        for (var frame = first; frame < BlendFrames; frame++)
        {
            Save(BlendPictureName(id, frame));
            yield return Wait.Frame;
        }
    }

    private float Ratio()
    {
        var active = _model.ActiveScreen;
        var previous = _model.PreviousScreen;
        return active is null || previous is null ? 0f : CameraFollow.ProximityRatio(SceneObject.Position, previous, active);
    }

    // Settled: the camera has (all but) reached the screen's position and rotation, every blend has
    // ended, and a distance screen shows its dimension line.
    private bool IsSettled()
    {
        var active = _model.ActiveScreen!;
        if (Vector3.Distance(SceneObject.Position, active.CameraPosition) > 0.02f || _blend is { IsRunning: true })
        {
            return false;
        }

        if (active is DistanceInputScreen && Machine is not null && !Machine.Dimensions[active.Id.ToString()].ActiveSelf)
        {
            return false;
        }

        if (active.Target is { } target)
        {
            var wanted = Rotation.LookRotation(target.Position - active.CameraPosition, Vector3.UnitY);
            if (MathF.Abs(Quaternion.Dot(wanted, SceneObject.Rotation)) < 0.999999f)
            {
                return false;
            }
        }

        return true;
    }

    private void ShowCaption(string text)
    {
        if (Caption is not null)
        {
            Caption.Text = text;
        }
    }

    private void Save(string name)
    {
        if (Folder is not null)
        {
            Services.ScreenCapture.CaptureScreenshot(Path.Combine(Folder, name), ok => Failures += ok ? 0 : 1);
        }
    }

    /// <summary>The camera the tour moves.</summary>
    public Camera? Camera => GetComponent<Camera>();
}
