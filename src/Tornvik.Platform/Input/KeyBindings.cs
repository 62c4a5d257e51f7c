using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Input;

/// <summary>One key the application listens to.</summary>
/// <param name="Key">The key.</param>
/// <param name="Modifiers">The modifiers that must be held, exactly.</param>
/// <param name="Description">What it does, for a help overlay.</param>
/// <param name="Action">What runs.</param>
public sealed record KeyBinding(Key Key, KeyModifiers Modifiers, string Description, Action Action);

/// <summary>
/// Keys an application registers (the simulated rig's controls, a help toggle). The host offers
/// each key press that no text entry takes to every active, enabled set of bindings in the scene;
/// the first binding that matches the key and the held modifiers runs.
/// </summary>
public sealed class KeyBindings : Component
{
    private readonly List<KeyBinding> _bindings = [];

    /// <summary>The bindings in the order bound.</summary>
    public IReadOnlyList<KeyBinding> Bindings => _bindings;

    /// <summary>Binds <paramref name="key"/> with <paramref name="modifiers"/> held to <paramref name="action"/>.</summary>
    public KeyBindings Bind(Key key, string description, Action action, KeyModifiers modifiers = KeyModifiers.None)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(action);
        _bindings.Add(new KeyBinding(key, modifiers, description, action));
        return this;
    }

    /// <summary>Runs the first binding for this key and these modifiers; returns whether one ran. A failing action is logged.</summary>
    public bool Dispatch(Key key, KeyModifiers modifiers)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        foreach (var b in _bindings)
        {
            if (b.Key == key && b.Modifiers == modifiers)
            {
                try
                {
                    b.Action();
                }
                catch (Exception ex)
                {
                    Services.Log.Error($"Key {key} on {Name} failed: {ex}");
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>Offers a key press to every active set of bindings in <paramref name="scene"/>; returns whether one ran.</summary>
    public static bool DispatchTo(Scene scene, Key key, KeyModifiers modifiers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var k in scene.FindComponents<KeyBindings>())
        {
            if (k.Dispatch(key, modifiers))
            {
                return true;
            }
        }

        return false;
    }
}
