namespace Tornvik.Platform.Widgets;

/// <summary>
/// A text widget: one or more lines (split at "\n") aligned across its <see cref="Widget.Width"/>
/// and centred in its height. The renderer converts the text only when it changes.
/// </summary>
public sealed class Label : Widget
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private string _text = string.Empty;

    public Label()
    {
        Height = 0;
        Width = 200;
    }

    /// <summary>The text; null becomes empty. Setting the same text again changes nothing.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            _text = value;
            LineCount = CountLines(value);
            TextVersion++;
        }
    }

    /// <summary>Font size (the height of a line's letters) in virtual units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Heavy type, for numbers that must be read at arm's length.</summary>
    public bool Bold { get; set; }

    /// <summary>Where each line sits across the width.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Number of lines in <see cref="Text"/>.</summary>
    public int LineCount { get; private set; } = 1;

    /// <summary>Goes up by one on each change of the text; the renderer keys its converted text on it.</summary>
    public int TextVersion { get; private set; }

    /// <inheritdoc/>
    public override float LayoutHeight => MathF.Max(Height, FontSize * LineSpacing * LineCount);

    private static int CountLines(string text)
    {
        var n = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                n++;
            }
        }

        return n;
    }
}
