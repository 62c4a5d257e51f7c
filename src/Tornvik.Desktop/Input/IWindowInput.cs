using System.Numerics;
using Tornvik.Platform.Input;

namespace Tornvik.Desktop.Input;

/// <summary>What the window received since the last frame, in the order it came.</summary>
internal interface IWindowInput
{
    /// <summary>The window's height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>The pointer in window pixels.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Appends the left button's presses (true) and releases (false) since the last call, in order.</summary>
    void ReadButtons(List<bool> into);

    /// <summary>The next typed character (a Unicode code point), or 0 when none is left.</summary>
    int NextChar();

    /// <summary>The next pressed key (raylib's key code), or 0 when none is left.</summary>
    int NextKey();

    /// <summary>True when Backspace is held long enough to repeat in this frame.</summary>
    bool BackspaceRepeated();

    /// <summary>The modifier keys held now.</summary>
    KeyModifiers HeldModifiers();
}
