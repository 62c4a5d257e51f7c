using System.Numerics;
using Raylib_cs;
using Tornvik.Platform.Input;

namespace Tornvik.Desktop.Input;

/// <summary>
/// The window's input through raylib. raylib sees the mouse button only as its state once a
/// frame, so a press and its release that arrive within one frame (a quick click, a touch tap)
/// would be lost; where the X server can report every button event (<see cref="X11ButtonEvents"/>)
/// the presses and releases come from there, else from raylib's per-frame state.
/// </summary>
internal sealed class RaylibWindowInput : IWindowInput, IDisposable
{
    private readonly X11ButtonEvents? _x11;

    public RaylibWindowInput()
    {
        _x11 = X11ButtonEvents.TryOpen();
    }

    /// <summary>True when every press and release is seen, however quick.</summary>
    public bool SeesEveryButtonEvent => _x11 is not null;

    public int ScreenHeight => Raylib.GetScreenHeight();

    public Vector2 PointerPosition => _buttonPointer ?? Raylib.GetMousePosition();

    // Where the pointer was when this frame's button events were read, from the X server.
    private Vector2? _buttonPointer;

    public void ReadButtons(List<bool> into)
    {
        _buttonPointer = null;
        if (_x11 is not null)
        {
            var start = into.Count;
            _x11.Read(into, true);
            if (into.Count == start)
            {
                return;
            }

            // raylib's pointer position (and whether it is over the window) is as of its last poll
            // of the window's events; a touch tap or a quick click moves and presses at once, and
            // that press may be read here before the move reached raylib. The X server knows.
            var inside = Raylib.IsCursorOnScreen();
            if (_x11.TryPointerOnScreen(out var x, out var y))
            {
                var p = new Vector2(x, y) - Raylib.GetWindowPosition();
                inside = p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
                _buttonPointer = p;
            }

            // Events outside the window, or while another window has the focus, are not ours.
            if (!inside || !Raylib.IsWindowFocused())
            {
                into.RemoveRange(start, into.Count - start);
            }

            return;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            into.Add(true);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            into.Add(false);
        }
    }

    public int NextChar() => Raylib.GetCharPressed();

    public int NextKey() => Raylib.GetKeyPressed();

    public bool BackspaceRepeated() => Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);

    public KeyModifiers HeldModifiers() => KeyMap.HeldModifiers();

    public void Dispose() => _x11?.Dispose();
}
