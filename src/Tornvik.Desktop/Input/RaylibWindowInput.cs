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

    public Vector2 PointerPosition => Raylib.GetMousePosition();

    public void ReadButtons(List<bool> into)
    {
        if (_x11 is not null)
        {
            // Events outside the window, or while another window has the focus, are not ours.
            _x11.Read(into, Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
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
