using Tornvik.Platform.Mathematics;


namespace Tornvik.Presentation.ViewHelpers;

/// <summary>The look of the immediate-mode GUI's text area: its fill, its text colour and size in pixels.</summary>
public sealed record GuiSkin(Rgba TextAreaFill, Rgba TextAreaText, int TextAreaFontSize)
{
    /// <summary>A dark field with light text, as an editor's default skin has it.</summary>
    public static GuiSkin Default { get; } = new(new Rgba(0.16f, 0.16f, 0.16f), new Rgba(0.9f, 0.9f, 0.9f), 16);
}
