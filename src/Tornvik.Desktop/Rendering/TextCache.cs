/*
 * Prepares label text for Raylib calls that take raw byte pointers. Get finds or creates the
 * label's Entry and encodes the text again when the two version numbers differ; the caller then
 * calls Measure on that entry, and Widths hold real values only after that. Encode voids the
 * earlier measurement, so new text is measured again even at an unchanged size. Entries stay until
 * the owner calls Prune.
 */
using System.Text;
using Raylib_cs;
using Tornvik.Platform.Widgets;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// Each label's text as NUL-terminated UTF-8 lines with their measured widths, rebuilt only when
/// the label's text changes or it is drawn at another size, so that steady frames allocate nothing.
/// </summary>
internal sealed unsafe class TextCache
{
    private readonly Dictionary<Label, Entry> _entries = [];
    private readonly List<Label> _dead = [];

    public int Count => _entries.Count;

    public Entry Get(Label label)
    {
        if (!_entries.TryGetValue(label, out var e))
        {
            e = new Entry();
            _entries[label] = e;
        }

        if (e.Version != label.TextVersion || e.Utf8 is null)
        {
            e.Encode(label.Text);
            e.Version = label.TextVersion;
        }

        return e;
    }

    /// <summary>Forgets destroyed labels.</summary>
    public void Prune()
    {
        foreach (var (l, _) in _entries)
        {
            if (l.IsDestroyed)
            {
                _dead.Add(l);
            }
        }

        foreach (var l in _dead)
        {
            _entries.Remove(l);
        }

        // Emptying the reused list also drops its references to the dead labels.
        _dead.Clear();
    }

    internal sealed class Entry
    {
        private int _measuredKey = -1;
        private uint _measuredFont;

        public int Version { get; set; } = -1;

        public byte[]? Utf8 { get; private set; }

        public int[] LineStarts { get; private set; } = [0];

        public int Lines { get; private set; }

        public float[] Widths { get; private set; } = [0f];

        public void Encode(string text)
        {
            text = text.Replace("\r", string.Empty, StringComparison.Ordinal);
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            var starts = new List<int> { 0 };
            // Every newline becomes the NUL that ends its line, so one array serves all lines:
            // "ab", newline, "cd" gives starts 0 and 3. Searching bytes works because UTF-8 has no
            // newline byte inside a longer character.
            for (var i = 0; i < bytes.Length - 1; i++)
            {
                if (bytes[i] == (byte)'\n')
                {
                    bytes[i] = 0;
                    starts.Add(i + 1);
                }
            }

            Utf8 = bytes;
            LineStarts = [.. starts];
            Lines = starts.Count;
            Widths = new float[Lines];
            _measuredKey = -1;
        }

        /// <summary>Measures the lines for this font and size, once.</summary>
        public void Measure(Font font, int size, float spacing)
        {
            var key = size;
            // Spacing is not compared, so it must follow from font and size; otherwise the old
            // widths would stay.
            if (key == _measuredKey && font.Texture.Id == _measuredFont)
            {
                return;
            }

            fixed (byte* p = Utf8)
            {
                for (var i = 0; i < Lines; i++)
                {
                    Widths[i] = Raylib.MeasureTextEx(font, (sbyte*)(p + LineStarts[i]), size, spacing).X;
                }
            }

            _measuredKey = key;
            _measuredFont = font.Texture.Id;
        }
    }
}
