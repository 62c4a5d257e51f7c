using Tornvik.Engine;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Presentation.CameraViews;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.SceneContent;

/// <summary>What <see cref="ProgramContent.Build"/> made.</summary>
/// <param name="Main">The user-interface controller, on the camera's object.</param>
/// <param name="Model">The workflow model, beside it.</param>
/// <param name="Camera">The main camera.</param>
/// <param name="Machine">The machine set-up in the 3D view.</param>
/// <param name="Ui">The widget layer's root.</param>
public sealed record ProgramParts(Main Main, Model Model, Camera Camera, MachineScene Machine, UiRoot Ui);

/// <summary>
/// The program's scene around an engine: the camera's object with the model, the projection, the
/// blender and the controller; the machine set-up with the look-at targets of the screens; and
/// every widget of every screen, wired to the controller's handlers.
/// </summary>
public static class ProgramContent
{
    /// <summary>
    /// Builds the content on <paramref name="scene"/> for <paramref name="engine"/> (already on the
    /// scene), for a display of <paramref name="aspect"/> (width over height).
    /// </summary>
    public static ProgramParts Build(Platform.Scenes.Scene scene, Orvanta engine, float aspect = 16f / 9f, ProductLinks? links = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(engine);
        var camera = TornvikScene.Build(scene, aspect);
        var machine = MachineScene.Build(scene);

        var cameraObject = camera.SceneObject;
        var model = cameraObject.AddComponent<Model>();
        model.startTarget = machine.StartTarget;
        model.center = machine.Center;
        model.c2mTarget = machine.C2MTarget;
        model.m2fTarget = machine.M2FTarget;
        model.f2fTarget = machine.F2FTarget;
        model.resultTarget = machine.ResultTarget;
        cameraObject.AddComponent<KeepResultInSight>().Target = machine.ResultTarget;
        cameraObject.AddComponent<OffAxisProjection>().projectionScreen = machine.ProjectionScreen;
        cameraObject.AddComponent<MatrixBlender>();

        var uiObject = scene.CreateObject("UI Root");
        var ui = uiObject.AddComponent<UiRoot>();
        ui.Aspect = aspect;
        ProgramSprites.Register(ui.Sprites);

        // The references are all set before the controller is added, so that its creation step finds them.
        var main = new Main { orvanta = engine, rotatingShaft = machine.RotatingShaft, rotatingGhost = machine.RotatingGhost, machineView = machine };
        HeaderWidgets.Build(uiObject, main);
        MenuWidgets.Build(uiObject, main);
        KeypadWidgets.Build(uiObject, main);
        ReadingWidgets.Build(uiObject, main);
        ResultScreenWidgets.Build(uiObject, main, machine);
        var targetCard = CorrectionWidgets.Build(uiObject, main);
        ResultWidgets.Build(uiObject, main);
        SettingsWidgets.Build(uiObject, main, aspect, links ?? ProductLinks.Default);
        var stockSettings = CorrectionWidgets.BuildStockSettings(uiObject, main.settingsDrawer!.SceneObject);
        PopupWidgets.Build(uiObject, main);
        SoftfootWidgets.Build(uiObject, main);
        var records = RecordWidgets.Build(uiObject, main);
        var methods = MethodWidgets.Build(uiObject);
        main.mytarget = scene.CreateObject("mytarget");
        cameraObject.AddComponent(main);
        cameraObject.AddComponent<Ui.Settling.ScreenSettleWatch>();
        records.AddTo(cameraObject);
        MethodWidgets.AddTo(cameraObject, methods);
        cameraObject.AddComponent(new Ui.Corrections.TargetCard(targetCard));
        cameraObject.AddComponent(new Ui.Corrections.ShimStockSettings(stockSettings));
        cameraObject.AddComponent<FitToWindowWidth>();
        return new ProgramParts(main, model, camera, machine, ui);
    }
}
