using System.Numerics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Widgets;

/// <summary>
/// Turns presses and releases at screen points into taps: a press takes the topmost collider under
/// it (over every root of the scene) and shows its buttons pressed; a release over the same
/// collider clicks them. A release elsewhere, or on a collider that was switched off meanwhile,
/// clicks nothing.
/// </summary>
public sealed class UiPointer
{
    private readonly Scene _scene;
    private readonly List<UiRoot> _roots = [];
    private TapHold? _pressHold;
    private int _pressToken = -1;

    public UiPointer(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
    }

    /// <summary>The collider the held press began on, or null.</summary>
    public BoxCollider? Pressed { get; private set; }

    /// <summary>The topmost active, enabled collider under <paramref name="screenPoint"/> over every active root, or null.</summary>
    public BoxCollider? HitTest(Vector2 screenPoint)
    {
        _roots.Clear();
        foreach (var r in _scene.FindComponents<UiRoot>())
        {
            if (r.IsActiveAndEnabled)
            {
                _roots.Add(r);
            }
        }

        BoxCollider? best = null;
        var bestDepth = int.MinValue;
        foreach (var r in _roots)
        {
            var c = r.HitTest(screenPoint, out var depth);
            if (c is not null && depth >= bestDepth)
            {
                best = c;
                bestDepth = depth;
            }
        }

        return best;
    }

    /// <summary>A press at <paramref name="screenPoint"/> (virtual units, top-left origin).</summary>
    public void Press(Vector2 screenPoint)
    {
        Cancel();
        var hit = HitTest(screenPoint);
        var hold = hit is null ? null : RootOf(hit)?.Taps;
        var token = hold?.BeginPress(_scene.Clock.UnscaledTime) ?? 0;
        if (token < 0)
        {
            return;
        }

        Pressed = hit;
        (_pressHold, _pressToken) = (hold, token);
        SetPressed(Pressed, true);
    }

    /// <summary>The release of the held press at <paramref name="screenPoint"/>; returns the collider tapped, or null.</summary>
    public BoxCollider? Release(Vector2 screenPoint)
    {
        var pressed = Pressed;
        var (hold, token) = (_pressHold, _pressToken);
        Cancel();
        if (pressed is null || pressed.IsDestroyed || (hold is not null && !hold.MayTap(token)) || !ReferenceEquals(HitTest(screenPoint), pressed))
        {
            return null;
        }

        Tap(pressed);
        return pressed;
    }

    /// <summary>Forgets a held press without a tap (the window lost the pointer).</summary>
    public void Cancel()
    {
        SetPressed(Pressed, false);
        Pressed = null;
        (_pressHold, _pressToken) = (null, -1);
    }

    private static UiRoot? RootOf(BoxCollider collider) => collider.SceneObject.GetComponentInParent<UiRoot>();

    /// <summary>Clicks every button on the collider's object; returns how many ran their handlers.</summary>
    public static int Tap(BoxCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var n = 0;
        var components = collider.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button b && b.Click())
            {
                n++;
            }
        }

        return n;
    }

    private static void SetPressed(BoxCollider? collider, bool pressed)
    {
        if (collider is null || collider.IsDestroyed)
        {
            return;
        }

        foreach (var c in collider.SceneObject.Components)
        {
            if (c is Button b)
            {
                b.IsPressed = pressed;
            }
        }
    }
}
