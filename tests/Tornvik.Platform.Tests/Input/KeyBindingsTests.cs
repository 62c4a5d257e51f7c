/*
 * Checks how a key press sent to a scene finds its binding. DispatchTo returns whether a binding
 * took the key, and the actions write to a shared list, which shows what ran and in which order.
 */
using Tornvik.Platform.Input;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Input;

public sealed class KeyBindingsTests
{
    private readonly TestPlatform _p = new();
    private readonly List<string> _ran = [];

    [Fact]
    public void A_key_runs_the_binding_for_exactly_the_held_modifiers()
    {
        var keys = _p.Scene.CreateObject("rig").AddComponent<KeyBindings>()
            .Bind(Key.Left, "turn", () => _ran.Add("turn"))
            .Bind(Key.Left, "turn fast", () => _ran.Add("fast"), KeyModifiers.Shift);

        Assert.True(KeyBindings.DispatchTo(_p.Scene, Key.Left, KeyModifiers.None));
        Assert.True(KeyBindings.DispatchTo(_p.Scene, Key.Left, KeyModifiers.Shift));
        // Control matches neither binding; the one without modifiers does not step in for it.
        Assert.False(KeyBindings.DispatchTo(_p.Scene, Key.Left, KeyModifiers.Control));
        Assert.False(KeyBindings.DispatchTo(_p.Scene, Key.Right, KeyModifiers.None));

        // Two entries for four dispatches: the refused keys ran nothing.
        Assert.Equal(["turn", "fast"], _ran);
        Assert.Equal(["turn", "turn fast"], keys.Bindings.Select(b => b.Description));
    }

    [Fact]
    public void Bindings_on_an_inactive_object_are_not_offered_keys()
    {
        var o = _p.Scene.CreateObject("panel");
        o.AddComponent<KeyBindings>().Bind(Key.H, "help", () => _ran.Add("help"));
        // The binding stays on the object, but dispatch passes it over while the object is
        // inactive.
        o.SetActive(false);

        Assert.False(KeyBindings.DispatchTo(_p.Scene, Key.H, KeyModifiers.None));
        Assert.Empty(_ran);
    }

    [Fact]
    public void A_failing_action_is_logged_and_counts_as_handled()
    {
        _p.ExpectError("Key F on rig failed");
        _p.Scene.CreateObject("rig").AddComponent<KeyBindings>().Bind(Key.F, "fail", () => throw new InvalidOperationException("no"));

        // The exception does not reach the caller: the key still counts as taken, and the logged
        // message names the key and the object.
        Assert.True(KeyBindings.DispatchTo(_p.Scene, Key.F, KeyModifiers.None));
        Assert.Contains(_p.LogSink.Entries, e => e.Message.Contains("Key F on rig failed", StringComparison.Ordinal));
    }
}
