using System.Text;
using Raylib_cs;
using Tornvik.Platform.Input;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;

namespace Tornvik.Desktop.Input;

/// <summary>
/// Reads the window's input once per frame, before the scene's frame: every press and release of
/// the left mouse button (a touch screen arrives as the same pointer through the window system)
/// becomes a press or a tap on the widget layer, in order, however many came in one frame; typed
/// characters and the editing keys go to the open text entry; other key presses go to the
/// application's key bindings, but only while no text entry is open, so that a word typed into a
/// field never also runs shortcuts.
/// </summary>
internal sealed class InputRouter
{
    private readonly Scene _scene;
    private readonly TextEntryKeyboard _keyboard;
    private readonly IWindowInput _input;
    private readonly List<bool> _buttons = [];

    public InputRouter(Scene scene, TextEntryKeyboard keyboard, IWindowInput input)
    {
        _scene = scene;
        _keyboard = keyboard;
        _input = input;
        Pointer = new UiPointer(scene);
    }

    public UiPointer Pointer { get; }

    public void Poll()
    {
        _buttons.Clear();
        _input.ReadButtons(_buttons);
        var height = _input.ScreenHeight;
        if (height > 0)
        {
            var p = _input.PointerPosition * (UiRoot.VirtualHeight / (float)height);
            foreach (var down in _buttons)
            {
                if (down)
                {
                    Pointer.Press(p);
                }
                else
                {
                    Pointer.Release(p);
                }
            }
        }

        // raylib keeps typed characters and editing keys in two queues with no order between them,
        // so within one frame (1/60 s) the characters are applied first: "ab", Backspace, "c" typed
        // inside a single frame reads "ab". Human typing does not come that fast.
        var typing = _keyboard.IsTakingKeys;
        for (var c = _input.NextChar(); c != 0; c = _input.NextChar())
        {
            if (typing)
            {
                TypeCodepoint(c);
            }
        }

        for (var k = _input.NextKey(); k != 0; k = _input.NextKey())
        {
            OnKey((KeyboardKey)k, typing);
        }

        if (_keyboard.IsTakingKeys && _input.BackspaceRepeated())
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

    // An entry that was open when the frame's keys arrived takes all of them, even when Enter
    // among them closes it: the keys typed before Enter belonged to it.
    private void OnKey(KeyboardKey k, bool typing)
    {
        if (typing || _keyboard.IsTakingKeys)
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
            KeyBindings.DispatchTo(_scene, key, _input.HeldModifiers());
        }
    }
}
