using Tornvik.Desktop.Demo;
using Tornvik.Platform.Widgets;
using Tornvik.TestSupport;

namespace Tornvik.Desktop.Tests;

/// <summary>A 2D layer built headless, to learn where its widgets are on a window of a given size.</summary>
internal class WindowLayout
{
    public WindowLayout(TestPlatform platform, int width, int height)
    {
        Platform = platform;
        Root = Platform.Scene.FindComponents<UiRoot>().Single();
        Root.Aspect = width / (float)height;
        Root.Layout();
        Scale = height / (float)UiRoot.VirtualHeight;
    }

    public TestPlatform Platform { get; }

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

/// <summary>The demo scene's layout.</summary>
internal sealed class DemoLayout : WindowLayout
{
    public DemoLayout(int width, int height)
        : this(new TestPlatform(), width, height)
    {
    }

    private DemoLayout(TestPlatform platform, int width, int height)
        : this(platform, DemoScene.Build(platform.Scene), width, height)
    {
    }

    private DemoLayout(TestPlatform platform, DemoController controller, int width, int height)
        : base(platform, width, height)
    {
        Controller = controller;
    }

    public DemoController Controller { get; }
}
