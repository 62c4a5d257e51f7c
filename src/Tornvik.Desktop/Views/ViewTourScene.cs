using Tornvik.Desktop.Scenery;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Presentation.CameraViews;
using Tornvik.SceneContent;
using Tornvik.Workflow;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.Desktop.Views;

/// <summary>The scene of <c>tornvik --views</c>: the set-up, the camera with the model and the presentation components, and a caption.</summary>
public static class ViewTourScene
{
    /// <summary>Fills <paramref name="scene"/> for a window of <paramref name="aspect"/>; the tour saves its pictures into <paramref name="folder"/> (none when null).</summary>
    public static ViewTour Build(Scene scene, string? folder, float aspect = 16f / 9f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var camera = TornvikScene.Build(scene, aspect);
        var machine = MachineScene.Build(scene);
        var o = camera.SceneObject;
        var model = o.AddComponent<Model>();
        model.startTarget = machine.StartTarget;
        model.center = machine.Center;
        model.c2mTarget = machine.C2MTarget;
        model.m2fTarget = machine.M2FTarget;
        model.f2fTarget = machine.F2FTarget;
        o.AddComponent<OffAxisProjection>().projectionScreen = machine.ProjectionScreen;
        o.AddComponent<MatrixBlender>();

        var root = scene.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        TitleBar.Add(root, "Camera views");
        var caption = root.FindDescendant("Subtitle")!.GetComponent<Label>()!;

        var tour = o.AddComponent<ViewTour>();
        tour.Folder = folder;
        tour.Machine = machine;
        tour.Caption = caption;
        tour.Overlay = root;
        return tour;
    }
}
