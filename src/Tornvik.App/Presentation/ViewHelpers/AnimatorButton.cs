using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;


namespace Tornvik.Presentation.ViewHelpers;

/// <summary>
/// A busy button: while this component runs, the box collider of its object (or of the nearest
/// ancestor that has one) is off, so the button cannot be tapped during its animation.
/// </summary>
public sealed class AnimatorButton : Component
{
    private BoxCollider? _collider;

    /// <summary>Runs at the first frame: switches the collider off.</summary>
    protected override void Start()
    {
        _collider = SceneObject.GetComponentInParent<BoxCollider>();
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
    }

    /// <summary>Runs when the component is disabled: switches the collider on again.</summary>
    protected override void OnDisable()
    {
        if (_collider is not null && !_collider.IsDestroyed)
        {
            _collider.Enabled = true;
        }
    }
}
