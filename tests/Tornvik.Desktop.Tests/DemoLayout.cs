using Tornvik.Desktop.Demo;
using Tornvik.Platform.Widgets;
using Tornvik.TestSupport;

namespace Tornvik.Desktop.Tests;

/// <summary>The demo scene built headless, to learn where its widgets are on a window of a given size.</summary>
internal sealed class DemoLayout
{
    public DemoLayout(int width, int height)
    {
        Platform = new TestPlatform();
        Controller = DemoScene.Build(Platform.Scene);
        Root = Platform.Scene.FindComponents<UiRoot>().Single();
        Root.Aspect = width / (float)height;
        Root.Layout();
        Scale = height / (float)UiRoot.VirtualHeight;
    }

    public TestPlatform Platform { get; }

    public DemoController Controller { get; }

    public UiRoot Root { get; }

    public float Scale { get; }

    /// <summary>The widget's rectangle in window pixels.</summary>
    public (int X, int Y, int Width, int Height) Pixels(Widget w)
    {
        var r = w.ScreenRect;
        return ((int)(r.X * Scale), (int)(r.Y * Scale), (int)(r.Width * Scale), (int)(r.Height * Scale));
    }

    /// <summary>The middle of the widget in window pixels.</summary>
    public (int X, int Y) Center(Widget w)
    {
        var c = w.ScreenRect.Center;
        return ((int)(c.X * Scale), (int)(c.Y * Scale));
    }
}
