using System.Text;
using Raylib_cs;
using Tornvik.Platform.Input;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;

namespace Tornvik.Desktop.Input;

/// <summary>
/// Reads the window's input once per frame, before the scene's frame: the left mouse button (a
/// touch screen arrives as the same pointer through the window system) becomes presses and taps
/// on the widget layer; typed characters and the editing keys go to the open text entry; other
/// key presses go to the application's key bindings. raylib's key queues are drained every frame
/// so that no quick tap is lost.
/// </summary>
internal sealed class InputRouter
{
    private readonly Scene _scene;
    private readonly TextEntryKeyboard _keyboard;

    public InputRouter(Scene scene, TextEntryKeyboard keyboard)
    {
        _scene = scene;
        _keyboard = keyboard;
        Pointer = new UiPointer(scene);
    }

    public UiPointer Pointer { get; }

    public void Poll()
    {
        var height = Raylib.GetScreenHeight();
        if (height > 0)
        {
            var p = Raylib.GetMousePosition() * (UiRoot.VirtualHeight / (float)height);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                Pointer.Press(p);
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                Pointer.Release(p);
            }
        }

        // raylib keeps typed characters and editing keys in two queues with no order between them,
        // so within one frame (1/60 s) the characters are applied first: "ab", Backspace, "c" typed
        // inside a single frame reads "ab". Human typing does not come that fast.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (_keyboard.IsTakingKeys)
            {
                TypeCodepoint(c);
            }
        }

        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            OnKey((KeyboardKey)k);
        }

        if (_keyboard.IsTakingKeys && Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            _keyboard.Backspace();
        }
    }

    /// <summary>Forgets a held press, as when the window loses the focus.</summary>
    public void CancelPress() => Pointer.Cancel();

    private void TypeCodepoint(int c)
    {
        if (c <= char.MaxValue)
        {
            _keyboard.Type((char)c);
            return;
        }

        Span<char> pair = stackalloc char[2];
        if (new Rune(c).EncodeToUtf16(pair) == 2)
        {
            _keyboard.Type(pair[0]);
            _keyboard.Type(pair[1]);
        }
    }

    private void OnKey(KeyboardKey k)
    {
        if (_keyboard.IsTakingKeys)
        {
            switch (k)
            {
                case KeyboardKey.Backspace: _keyboard.Backspace(); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: _keyboard.Enter(); break;
                case KeyboardKey.Escape: _keyboard.Escape(); break;
            }

            return;
        }

        var key = KeyMap.ToKey(k);
        if (key != Key.None)
        {
            KeyBindings.DispatchTo(_scene, key, KeyMap.HeldModifiers());
        }
    }
}
