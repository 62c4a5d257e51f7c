using Tornvik.Platform.Scenes;


namespace Tornvik.Presentation.ViewHelpers;

/// <summary>
/// A demonstration of the immediate-mode GUI: while its object is active, the window draws a text
/// area <see cref="Text"/> of 200 × 30 pixels, centred horizontally, 50 pixels from the top, in the
/// skin's text-area style. It plays no part in the workflow.
/// </summary>
public sealed class DemoScript : Component
{
    /// <summary>The text shown.</summary>
    public const string Text = "Click Here";

    /// <summary>Size of the text area in pixels.</summary>
    public const int Width = 200;

    /// <summary>Size of the text area in pixels.</summary>
    public const int Height = 30;

    /// <summary>Distance of the text area from the top of the window, in pixels.</summary>
    public const int Top = 50;

    /// <summary>The skin drawn with; null for <see cref="GuiSkin.Default"/>.</summary>
    public GuiSkin? guiSkin;

    /// <summary>The text area's rectangle in window pixels (left, top, width, height) in a window <paramref name="screenWidth"/> pixels wide.</summary>
    public static (int X, int Y, int Width, int Height) TextArea(int screenWidth) => ((screenWidth - Width) / 2, Top, Width, Height);
}
