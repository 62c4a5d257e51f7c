using Raylib_cs;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// Draws a scene into the open window: the clear colour and the active solids through the main
/// camera, then the widget layers over them. It only reads the scene.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly MeshPass _meshes = new();
    private readonly WidgetPass _widgets;
    private readonly List<MeshRenderer> _solids = [];
    private readonly List<UiRoot> _roots = [];

    public SceneRenderer(Platform.Logging.Log log)
    {
        _widgets = new WidgetPass(log);
    }

    public FontCache Fonts => _widgets.Fonts;

    /// <summary>Keeps the camera's and every root's aspect ratio equal to the window's; call before the scene's frame.</summary>
    public void FollowWindow(Scene scene, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var aspect = width / (float)height;
        var camera = scene.MainCamera;
        if (camera is not null)
        {
            camera.Aspect = aspect;
        }

        Gather(scene);
        foreach (var r in _roots)
        {
            r.Aspect = aspect;
        }
    }

    /// <summary>Draws the scene; inside BeginDrawing … EndDrawing.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        var camera = scene.MainCamera;
        Raylib.ClearBackground(Colors.ToColor(camera?.BackgroundColor ?? Platform.Mathematics.Rgba.Black));
        if (width <= 0 || height <= 0)
        {
            return;
        }

        Gather(scene);
        if (camera is not null)
        {
            _meshes.Draw(camera, _solids);
        }

        foreach (var r in _roots)
        {
            _widgets.Draw(r, height, scene.Clock.UnscaledTime);
        }
    }

    public void Dispose() => _widgets.Dispose();

    private void Gather(Scene scene)
    {
        _solids.Clear();
        _roots.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Gather(roots[i]);
        }
    }

    private void Gather(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { IsVisible: true } m:
                    _solids.Add(m);
                    break;
                case UiRoot { IsActiveAndEnabled: true } r:
                    _roots.Add(r);
                    break;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Gather(children[i]);
        }
    }
}
