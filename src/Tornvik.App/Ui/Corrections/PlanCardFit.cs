using System.Numerics;
using System.Text;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;

namespace Tornvik.Ui.Corrections;

/// <summary>
/// Keeps the plan card at the top right in the room beside the screen's card: its full width where
/// the window is wide, narrower where it is not (4:3), its lines then broken between words and the
/// card as tall as they need, down to the bound-feet buttons below it.
/// </summary>
/// <remarks>
/// The program writes whole lines into the card's labels; each frame this takes what was written
/// anew and lays it out for the width the window gives. Text widths are estimated from DejaVu
/// Sans's average advance (a little over half the font size), on the wide side, so a broken line
/// never runs past the card.
/// </remarks>
public sealed class PlanCardFit : Component
{
    /// <summary>Where the card's left edge may start: the screen cards' right edge and the gap after it.</summary>
    public const float LeftEdge = 592f + 24f;

    public const float Margin = 24f, Padding = 20f;

    private const float RegularAdvance = 0.55f, BoldAdvance = 0.62f, Gap = 8f;

    private PanelWidget _card = null!;
    private ScreenAnchor _anchor = null!;
    private Label[] _labels = [];
    private string[] _written = [];
    private string[] _source = [];
    private Vector3[] _positions = [];
    private int[] _widths = [];
    private Vector2 _offset;
    private float _top, _fullWidth, _fullHeight, _mostHeight;
    private float _laidWidth = -1;

    /// <summary>The width and height the card has now.</summary>
    public (float Width, float Height) Size => (_card.Width, _card.Height);

    /// <summary>
    /// Sets the card up: its labels from the top down, its full size, the distance of its top below
    /// the screen's top, and the most height it may take.
    /// </summary>
    public void Use(PanelWidget card, ScreenAnchor anchor, float top, float mostHeight, params Label[] labels)
    {
        _card = card ?? throw new ArgumentNullException(nameof(card));
        _anchor = anchor ?? throw new ArgumentNullException(nameof(anchor));
        (_top, _fullWidth, _fullHeight, _mostHeight) = (top, card.Width, card.Height, mostHeight);
        _labels = labels;
        _written = [.. labels.Select(_ => string.Empty)];
        _source = [.. labels.Select(_ => string.Empty)];
        _positions = [.. labels.Select(l => l.SceneObject.LocalPosition)];
        _widths = [.. labels.Select(l => l.Width)];
        _offset = anchor.PixelOffset;
    }

    protected override void Update() => Fit();

    /// <summary>Lays the card out for the window's width now, taking any line written since.</summary>
    public void Fit()
    {
        if (_labels.Length == 0 || _card.Root is not { } root)
        {
            return;
        }

        var changed = false;
        for (var i = 0; i < _labels.Length; i++)
        {
            if (!string.Equals(_labels[i].Text, _written[i], StringComparison.Ordinal))
            {
                _source[i] = _labels[i].Text;
                changed = true;
            }
        }

        var width = MathF.Floor(Math.Clamp(root.VirtualWidth - LeftEdge - Margin, 280f, _fullWidth));
        if (!changed && width == _laidWidth)
        {
            return;
        }

        _laidWidth = width;
        if (width >= _fullWidth)
        {
            // Wide enough: the card as it was built, its lines as written.
            for (var i = 0; i < _labels.Length; i++)
            {
                (_labels[i].Text, _written[i]) = (_source[i], _source[i]);
                _labels[i].Width = _widths[i];
                _labels[i].SceneObject.LocalPosition = _positions[i];
            }

            (_card.Width, _card.Height, _anchor.PixelOffset) = ((int)_fullWidth, (int)_fullHeight, _offset);
            return;
        }

        var text = width - (2 * Padding);
        var tops = new float[_labels.Length];
        var y = 14f;
        for (var i = 0; i < _labels.Length; i++)
        {
            var l = _labels[i];
            var lines = Broken(_source[i], text, l.FontSize * (l.Bold ? BoldAdvance : RegularAdvance));
            if (i == _labels.Length - 1)
            {
                // The last label takes what room is left; lines beyond it are dropped whole.
                var room = (int)MathF.Floor((_mostHeight - y - Padding) / (l.FontSize * Label.LineSpacing));
                lines = string.Join('\n', lines.Split('\n').Take(Math.Max(1, room)));
            }

            (l.Text, _written[i]) = (lines, lines);
            l.Width = (int)text;
            tops[i] = y;
            y += (lines.Length == 0 ? 0 : l.LayoutHeight) + (i == 0 ? 12f : Gap);
        }

        var height = MathF.Min(_mostHeight, MathF.Max(_fullHeight, y + Padding - Gap));
        _card.Width = (int)width;
        _card.Height = (int)height;
        _anchor.PixelOffset = new Vector2(-Margin - (width / 2f), -_top - (height / 2f));
        for (var i = 0; i < _labels.Length; i++)
        {
            _labels[i].SceneObject.LocalPosition = new Vector3(-(width / 2f) + Padding, (height / 2f) - tops[i], 0f);
        }
    }

    // Breaks each line between words where it would run past the width (estimated from an average
    // advance), never between a figure and its unit; a broken line goes on indented, so the plan's
    // lines stay told apart.
    internal static string Broken(string text, float width, float advance)
    {
        var most = Math.Max(8, (int)(width / advance));
        var b = new StringBuilder();
        var kept = text.Replace(" mm", "\u00A0mm", StringComparison.Ordinal).Replace(" mils", "\u00A0mils", StringComparison.Ordinal);
        foreach (var line in kept.Split('\n'))
        {
            if (b.Length > 0)
            {
                b.Append('\n');
            }

            var indent = line.Length - line.TrimStart().Length;
            var current = new StringBuilder(line[..indent]);
            foreach (var word in line[indent..].Split(' '))
            {
                if (current.Length > indent && current.Length + 1 + word.Length > most)
                {
                    b.Append(current).Append('\n');
                    current.Clear().Append(' ', indent + 2);
                }
                else if (current.Length > indent && current.ToString().Trim().Length > 0)
                {
                    current.Append(' ');
                }

                current.Append(word);
            }

            b.Append(current);
        }

        return b.Replace('\u00A0', ' ').ToString();
    }
}
