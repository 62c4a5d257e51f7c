using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Widgets;

/// <summary>
/// Runs its click handlers when its object is tapped. Adds a <see cref="BoxCollider"/> to its object
/// when there is none. A button that is off (<see cref="IsEnabled"/> false) is drawn dimmed, still
/// catches taps so that nothing behind it gets them, and runs no handler.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Tint of the button's widgets while it is off.</summary>
    public static readonly Rgba DisabledLook = new(0.8f, 0.8f, 0.8f, 0.45f);

    /// <summary>Tint of the button's widgets while a press is held on it.</summary>
    public static readonly Rgba PressedLook = new(0.82f, 0.82f, 0.82f, 1f);

    /// <summary>Whether the button takes clicks; when off it is drawn dimmed.</summary>
    public bool IsEnabled { get; set; } = true;

    /// <summary>True while a press that began on this button is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The tint the button's look adds to the widgets of its object and below.</summary>
    public Rgba LookTint => !IsEnabled ? DisabledLook : IsPressed && IsActiveAndEnabled ? PressedLook : Rgba.White;

    /// <summary>True when a click would run at least one handler.</summary>
    public bool HasHandlers => Clicked is not null;

    /// <summary>Runs on each click, in the order added.</summary>
    public event Action<Button>? Clicked;

    /// <summary>Clicks the button: runs the handlers if it is on, enabled and active. Returns whether they ran.</summary>
    public bool Click()
    {
        if (!IsEnabled || !IsActiveAndEnabled)
        {
            return false;
        }

        try
        {
            Clicked?.Invoke(this);
        }
        catch (Exception ex)
        {
            Services.Log.Error($"Click on {Name} failed: {ex}");
        }

        return true;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (GetComponent<BoxCollider>() is null)
        {
            SceneObject.AddComponent<BoxCollider>();
        }
    }
}
