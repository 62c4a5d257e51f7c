/*
 * Builds a small UI scene for widget tests: a test platform, a root object with a UiRoot, and a
 * pointer working on the same scene. Tests add widgets under the root, then step the platform or
 * tap through the pointer.
 */
using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Widgets;

/// <summary>A headless platform with one widget root and helpers to hang widgets on it.</summary>
internal sealed class WidgetFixture
{
    public WidgetFixture(float aspect = 16f / 9f)
    {
        Root = Platform.Scene.CreateObject("UI Root").AddComponent<UiRoot>();
        Root.Aspect = aspect;
        Pointer = new UiPointer(Platform.Scene);
    }

    /// <summary>
    /// The initializer runs before the constructor body, which already needs the scene.
    /// </summary>
    public TestPlatform Platform { get; } = new();

    public UiRoot Root { get; }

    public UiPointer Pointer { get; }

    public T Add<T>(string name, int width, int height, Vector2 position, int depth = 0, SceneObject? parent = null)
        where T : Widget, new()
    {
        // Without a parent the widget hangs directly under the root.
        var o = Platform.Scene.CreateObject(name, parent ?? Root.SceneObject);
        o.LocalPosition = new Vector3(position, 0f);
        var w = o.AddComponent<T>();
        w.Width = width;
        w.Height = height;
        w.Depth = depth;
        return w;
    }

    public Button AddButton(string name, int width, int height, Vector2 position, int depth, List<string> clicks, SceneObject? parent = null)
    {
        var w = Add<PanelWidget>(name, width, height, position, depth, parent);
        var b = w.SceneObject.AddComponent<Button>();
        // Records the name in the caller's list, so a test can check which buttons were clicked
        // and in what order.
        b.Clicked += x => clicks.Add(x.Name);
        return b;
    }

    /// <summary>A press and a release at the same screen point.</summary>
    public BoxCollider? Tap(float x, float y)
    {
        Pointer.Press(new Vector2(x, y));
        return Pointer.Release(new Vector2(x, y));
    }
}
