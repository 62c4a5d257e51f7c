namespace Tornvik.Platform.Services;

/// <summary>The on-screen keyboard: one text entry at a time.</summary>
public interface IOnScreenKeyboard
{
    /// <summary>Opens the keyboard with <paramref name="text"/> as the starting text; replaces any open entry.</summary>
    KeyboardEntry Open(string text, KeyboardOptions options = default);

    /// <summary>The open entry, or null.</summary>
    KeyboardEntry? Current { get; }
}

/// <summary>How the keyboard behaves.</summary>
/// <param name="Multiline">Allow line breaks.</param>
/// <param name="Secure">Mask the text.</param>
/// <param name="Autocorrection">Offer corrections.</param>
/// <param name="MaxLength">Longest text accepted, in UTF-16 code units; 0 for no limit. Keys past it are ignored.</param>
/// <param name="SelectStartingText">
/// The starting text is selected, as a field that selects all on focus: the first typed character
/// replaces it and the first Backspace removes it whole; confirming without typing keeps it.
/// </param>
public readonly record struct KeyboardOptions(bool Multiline = false, bool Secure = false, bool Autocorrection = false, int MaxLength = 0, bool SelectStartingText = false);

/// <summary>What became of a keyboard entry.</summary>
public enum KeyboardStatus
{
    /// <summary>Open and taking keys.</summary>
    Visible,

    /// <summary>The user confirmed the text.</summary>
    Done,

    /// <summary>The user closed the keyboard without confirming.</summary>
    Canceled,
}

/// <summary>One text entry of the on-screen keyboard.</summary>
public sealed class KeyboardEntry
{
    private readonly KeyboardOptions _options;

    /// <summary>Creates an open entry.</summary>
    public KeyboardEntry(string text, KeyboardOptions options)
    {
        _options = options;
        Text = Limit(text ?? string.Empty);
        Selected = options.SelectStartingText && Text.Length > 0;
    }

    /// <summary>The text typed so far.</summary>
    public string Text { get; private set; }

    /// <summary>True while the starting text is selected: nothing has been typed or removed yet.</summary>
    public bool Selected { get; private set; }

    /// <summary>Visible, done or canceled.</summary>
    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;

    /// <summary>True while the entry takes keys.</summary>
    public bool Active => Status == KeyboardStatus.Visible;

    /// <summary>True once the user confirmed.</summary>
    public bool Done => Status == KeyboardStatus.Done;

    /// <summary>The options it was opened with.</summary>
    public KeyboardOptions Options => _options;

    /// <summary>Appends a typed character; control characters other than a permitted line break are ignored.</summary>
    public void Type(char c)
    {
        if (!Active || (char.IsControl(c) && !(c == '\n' && _options.Multiline)))
        {
            return;
        }

        if (Selected)
        {
            Selected = false;
            Text = string.Empty;
        }

        Text = Limit(Text + c);
    }

    /// <summary>Removes the last character (a whole surrogate pair).</summary>
    public void Backspace()
    {
        if (!Active || Text.Length == 0)
        {
            return;
        }

        if (Selected)
        {
            Selected = false;
            Text = string.Empty;
            return;
        }

        var cut = Text.Length >= 2 && char.IsLowSurrogate(Text[^1]) && char.IsHighSurrogate(Text[^2]) ? 2 : 1;
        Text = Text[..^cut];
    }

    /// <summary>Confirms the text.</summary>
    public void Submit()
    {
        if (Active)
        {
            Status = KeyboardStatus.Done;
        }
    }

    /// <summary>Closes without confirming; the text stays as typed.</summary>
    public void Cancel()
    {
        if (Active)
        {
            Status = KeyboardStatus.Canceled;
        }
    }

    // A cut that would split a surrogate pair drops the pair's first half too.
    private string Limit(string text)
    {
        if (_options.MaxLength <= 0 || text.Length <= _options.MaxLength)
        {
            return text;
        }

        var end = _options.MaxLength;
        if (char.IsHighSurrogate(text[end - 1]) && char.IsLowSurrogate(text[end]))
        {
            end--;
        }

        return text[..end];
    }
}
