using System.Numerics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Widgets;

/// <summary>
/// Makes its object tappable. Its rectangle is that of the widget on the same object, or, without
/// one, <see cref="Size"/> centred on the object. Switching it off (<see cref="Component.Enabled"/>)
/// lets taps through to whatever lies behind.
/// </summary>
public sealed class BoxCollider : Component
{
    /// <summary>The size in virtual units when the object has no widget.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The widget that gives the rectangle and the depth, or null.</summary>
    public Widget? Widget => GetComponent<Widget>();

    /// <summary>The hit-testing depth: that of the widget on the object, else of the nearest widget above it, else 0.</summary>
    public int Depth => (Widget ?? SceneObject.GetComponentInParent<Widget>())?.Depth ?? 0;
}
