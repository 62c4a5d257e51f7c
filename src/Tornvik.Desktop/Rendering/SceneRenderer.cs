using Raylib_cs;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Presentation.ViewHelpers;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// Draws a scene into the open window: the clear colour and the active solids through the main
/// camera, then the widget layers over them. It only reads the scene.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly MeshPass _meshes;
    private readonly WidgetPass _widgets;
    private readonly List<MeshRenderer> _solids = [];
    private readonly List<UiRoot> _roots = [];
    private readonly List<DemoScript> _immediate = [];
    private float _rootsAspect;
    private int _rootsComponents = -1;

    public SceneRenderer(Platform.Logging.Log log)
    {
        _widgets = new WidgetPass(log);
        _meshes = new MeshPass(log);
    }

    public FontCache Fonts => _widgets.Fonts;

    /// <summary>Keeps the camera's and every root's aspect ratio equal to the window's (a root added or shown later too); call before the scene's frame.</summary>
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

        // The roots are looked for only when the aspect or the scene's components changed: a walk
        // of the whole scene every frame for them cost as much as the drawing's own walk.
        if (aspect == _rootsAspect && scene.ComponentCount == _rootsComponents)
        {
            return;
        }

        _rootsAspect = aspect;
        _rootsComponents = scene.ComponentCount;
        foreach (var r in scene.FindComponents<UiRoot>())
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
            _widgets.Draw(r, width, height, scene.Clock.UnscaledTime);
        }

        // The immediate-mode GUI draws last, over everything, in window pixels.
        foreach (var d in _immediate)
        {
            DrawTextArea(d, width);
        }
    }

    private void DrawTextArea(DemoScript script, int width)
    {
        var skin = script.guiSkin ?? GuiSkin.Default;
        var (x, y, w, h) = DemoScript.TextArea(width);
        Raylib.DrawRectangle(x, y, w, h, Colors.ToColor(skin.TextAreaFill));
        var font = _widgets.Fonts.Get(skin.TextAreaFontSize, bold: false);
        var size = Raylib.MeasureTextEx(font, DemoScript.Text, skin.TextAreaFontSize, 0f);
        var at = new System.Numerics.Vector2(x + 4, MathF.Round(y + ((h - size.Y) / 2f)));
        Raylib.DrawTextEx(font, DemoScript.Text, at, skin.TextAreaFontSize, 0f, Colors.ToColor(skin.TextAreaText));
    }

    /// <summary>Frees the fonts, textures, shader and meshes; before the window closes.</summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _widgets.Dispose();
    }

    private void Gather(Scene scene)
    {
        _solids.Clear();
        _roots.Clear();
        _immediate.Clear();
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
        var layer = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { IsVisible: true } m:
                    _solids.Add(m);
                    break;
                case UiRoot r:
                    layer = true;
                    if (r.IsActiveAndEnabled)
                    {
                        _roots.Add(r);
                    }

                    break;
                case DemoScript { IsActiveAndEnabled: true } d:
                    _immediate.Add(d);
                    break;
            }
        }

        // A widget layer holds widgets, which its root walks for the widget pass: no solids below it.
        if (layer)
        {
            return;
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Gather(children[i]);
        }
    }
}
