/*
 * Turns raylib's key codes and modifier state into the platform's values and keeps no state:
 * InputRouter sends ToKey the presses no text entry takes, and for a result other than None it
 * reads HeldModifiers through IWindowInput before dispatching to the bindings.
 */
using Raylib_cs;
using Tornvik.Platform.Input;

namespace Tornvik.Desktop.Input;

/// <summary>raylib's keys to the platform's.</summary>
internal static class KeyMap
{
    /// <summary>
    /// The range arms add an offset, so Key's letters, digits and function keys must run
    /// consecutively in raylib's order: Kp7 is Kp0 + 7 and gives Digit0 + 7, the same as the
    /// top-row 7. Unlisted keys give None, which the router drops.
    /// </summary>
    public static Key ToKey(KeyboardKey k) => k switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Digit0 + (k - KeyboardKey.Kp0),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (k - KeyboardKey.F1),
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Insert => Key.Insert,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Minus or KeyboardKey.KpSubtract => Key.Minus,
        KeyboardKey.Equal or KeyboardKey.KpAdd => Key.Plus,
        KeyboardKey.Comma => Key.Comma,
        KeyboardKey.Period or KeyboardKey.KpDecimal => Key.Period,
        KeyboardKey.Slash or KeyboardKey.KpDivide => Key.Slash,
        _ => Key.None,
    };

    /// <summary>
    /// Samples the modifiers at the time of the call, not of the key press, so one already seen as
    /// released is missing.
    /// </summary>
    public static KeyModifiers HeldModifiers()
    {
        var m = KeyModifiers.None;
        // Either side's key sets the same flag, and flags combine: left Shift with right Control
        // gives Shift | Control.
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            m |= KeyModifiers.Shift;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            m |= KeyModifiers.Control;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            m |= KeyModifiers.Alt;
        }

        return m;
    }
}
