namespace Tornvik.Platform.Services;

/// <summary>
/// The desktop's on-screen keyboard: a text entry fed by the keys the user types in the window.
/// The host passes typed characters, Backspace, Enter (confirm) and Escape (close).
/// </summary>
public sealed class TextEntryKeyboard : IOnScreenKeyboard
{
    /// <inheritdoc/>
    public KeyboardEntry? Current { get; private set; }

    /// <inheritdoc/>
    public KeyboardEntry Open(string text, KeyboardOptions options = default)
    {
        Current?.Cancel();
        Current = new KeyboardEntry(text, options);
        return Current;
    }

    /// <summary>True while an entry takes keys; the host then routes typed keys here.</summary>
    public bool IsTakingKeys => Current?.Active == true;

    /// <summary>A typed character.</summary>
    public void Type(char c) => Current?.Type(c);

    /// <summary>The Backspace key.</summary>
    public void Backspace() => Current?.Backspace();

    /// <summary>The Enter key: confirms a single-line entry, adds a line break to a multi-line one.</summary>
    public void Enter()
    {
        if (Current is null)
        {
            return;
        }

        if (Current.Options.Multiline)
        {
            Current.Type('\n');
        }
        else
        {
            Current.Submit();
        }
    }

    /// <summary>The Escape key: closes without confirming.</summary>
    public void Escape() => Current?.Cancel();
}
