using System.Numerics;
using Tornvik.Engine;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Presentation;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.SceneContent;

/// <summary>What <see cref="ProgramContent.Build"/> made.</summary>
/// <param name="Main">The user-interface controller, on the camera's object.</param>
/// <param name="Model">The workflow model, beside it.</param>
/// <param name="Camera">The main camera.</param>
/// <param name="Machine">The machine in the 3D view.</param>
/// <param name="Ui">The widget layer's root.</param>
public sealed record ProgramParts(Main Main, Model Model, Camera Camera, MachineModel Machine, UiRoot Ui);

/// <summary>
/// The program's scene around an engine: the camera's object with the model, the projection, the
/// blender and the controller; the machine with the look-at targets of the screens; and every
/// widget of every screen, wired to the controller's handlers.
/// </summary>
public static class ProgramContent
{
    /// <summary>The machine is drawn at this many scene units per model unit, the scale of the screens' camera positions.</summary>
    public const float MachineScale = 7f;

    /// <summary>
    /// Builds the content on <paramref name="scene"/> for <paramref name="engine"/> (already on the
    /// scene), for a display of <paramref name="aspect"/> (width over height).
    /// </summary>
    public static ProgramParts Build(Platform.Scenes.Scene scene, Orvanta engine, float aspect = 16f / 9f, ProductLinks? links = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(engine);
        var machine = MachineModel.Build(scene);
        machine.Root.LocalScale = new Vector3(MachineScale);
        var targets = BuildTargets(scene, machine);

        var cameraObject = scene.CreateObject(TornvikScene.CameraObjectName);
        cameraObject.LocalPosition = DisplayScreen.defaultPosition;
        cameraObject.LocalRotation = Rotation.LookRotation(targets.Start.Position - DisplayScreen.defaultPosition, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = TornvikScene.FieldOfView;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 500f;
        camera.Aspect = aspect;
        camera.BackgroundColor = SkyboxAdjuster.Background;
        cameraObject.AddComponent<KeepHorizontalView>();
        cameraObject.AddComponent<SkyboxAdjuster>();
        var model = cameraObject.AddComponent<Model>();
        model.startTarget = targets.Start;
        model.center = targets.Center;
        model.c2mTarget = targets.C2M;
        model.m2fTarget = targets.M2F;
        model.f2fTarget = targets.F2F;
        cameraObject.AddComponent<OffAxisProjection>().projectionScreen = targets.ProjectionScreen;
        cameraObject.AddComponent<MatrixBlender>();

        var uiObject = scene.CreateObject("UI Root");
        var ui = uiObject.AddComponent<UiRoot>();
        ui.Aspect = aspect;
        ProgramSprites.Register(ui.Sprites);

        // The references are all set before the controller is added, so that its creation step finds them.
        var view = ProvisionalMachineView.Attach(scene, machine, BuildGhost(scene, machine));
        var main = new Main { orvanta = engine, rotatingShaft = view.RotatingShaft, rotatingGhost = view.RotatingGhost, machineView = view };
        HeaderWidgets.Build(uiObject, main);
        MenuWidgets.Build(uiObject, main);
        KeypadWidgets.Build(uiObject, main);
        ReadingWidgets.Build(uiObject, main);
        ResultScreenWidgets.Build(uiObject, main);
        ResultWidgets.Build(uiObject, main);
        SettingsWidgets.Build(uiObject, main, aspect, links ?? ProductLinks.Default);
        PopupWidgets.Build(uiObject, main);
        SoftfootWidgets.Build(uiObject, main);
        RecordWidgets.Build(uiObject, main);
        main.mytarget = scene.CreateObject("mytarget");
        main.softfootStations = SoftfootStationsOf(machine);
        cameraObject.AddComponent(main);
        return new ProgramParts(main, model, camera, machine, ui);
    }

    private sealed record Targets(SceneObject Start, SceneObject Center, SceneObject C2M, SceneObject M2F, SceneObject F2F, SceneObject ProjectionScreen);

    // Targets in the machine's own units, so that they follow its scale: the start view looks past
    // the machine's middle so that it sits right of the menu card.
    private static Targets BuildTargets(Platform.Scenes.Scene scene, MachineModel machine)
    {
        SceneObject Target(string name, Vector3 local)
        {
            var o = scene.CreateObject(name, machine.Root);
            o.LocalPosition = local;
            return o;
        }

        var h = MachineModel.ShaftHeight;
        var start = Target("startTarget", new Vector3(-1.6f, 0.5f, 0f));
        var center = Target("center", new Vector3(0.12f, h, 0f));
        var c2m = Target("c2mTarget", new Vector3(-0.3f, h, 0f));
        var m2f = Target("m2fTarget", new Vector3(-0.93f, 0.5f, 0f));
        var f2f = Target("f2fTarget", new Vector3(-1.9f, 0.2f, 0f));

        // The off-axis window of the S2M view: a rectangle across the view, its middle right of the
        // machine, so that the machine is drawn left of the keypad. Its local y is its normal.
        var frame = scene.CreateObject("Projection Screen Frame", machine.Root);
        frame.LocalPosition = new Vector3(0.12f + 2.2f, h, 0f);
        frame.LocalRotation = Rotation.AngleAxis(-90f, Vector3.UnitX);
        frame.LocalScale = new Vector3(0.55f);
        var screen = scene.CreateObject("projectionScreen", frame);
        return new Targets(start, center, c2m, m2f, f2f, screen);
    }

    // The soft-foot check's views of the movable machine's feet, numbered as the check goes round
    // them: 1 rear and 2 front on the operator's side, 3 front and 4 rear on the far side. Foot 3
    // has no station: the camera orbits from foot 2's round the front end to the far side.
    private static SoftfootStations SoftfootStationsOf(MachineModel machine)
    {
        Vector3 World(float x, float y, float z) => machine.Root.TransformPoint(new Vector3(x, y, z));
        const float rear = -2.7f, front = -1.1f, side = 0.55f, height = 0.2f;
        return new SoftfootStations(
            [World(rear, height, -side), World(front, height, -side), World(front, height, side), World(rear, height, side), World(-1.9f, height, 0f)],
            [World(-3.7f, 0.85f, -2.9f), World(0.3f, 0.85f, -2.6f), null, World(-3.7f, 0.85f, 3.1f), World(-1.9f, 2f, -5.5f)],
            World(-1.9f, 6f, 0f),
            Rotation.Euler(90f, 0f, 0f),
            Vector3.Zero);
    }

    // A pale copy of the movable sensor that shows where to turn the shafts.
    private static SceneObject BuildGhost(Platform.Scenes.Scene scene, MachineModel machine)
    {
        var body = scene.CreateObject("Ghost Sensor", machine.Root);
        body.LocalPosition = new Vector3(-0.75f, 0.45f, 0f);
        body.LocalScale = new Vector3(0.36f, 0.64f, 0.36f);
        var mesh = body.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Box;
        mesh.Color = new Rgba(0.98f, 0.76f, 0.10f, 0.35f);
        return body;
    }
}
