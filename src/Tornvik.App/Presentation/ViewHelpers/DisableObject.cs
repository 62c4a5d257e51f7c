using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;


namespace Tornvik.Presentation.ViewHelpers;

/// <summary>
/// The disabled look of a group of widgets: while this component is enabled, every sprite and label
/// of its object and of the descendants that were active when it was created is dimmed to 20 %
/// and every box collider among them is off; disabling it gives them alpha 1 and their colliders
/// back. The set of objects is fixed at creation.
/// </summary>
public sealed class DisableObject : Component
{
    /// <summary>The alpha of a dimmed sprite or label.</summary>
    public const float DimmedAlpha = 0.2f;

    /// <summary>The object and its descendants that were active at creation.</summary>
    public SceneObject[] objectsToDisable = [];

    // Working fields, reused for each object in turn.
    public Sprite? sprite;
    public BoxCollider? coll;
    public Label? label;

    /// <summary>Runs at creation: collects the object and its active descendants (inactive ones and what lies below them are left out).</summary>
    protected override void Awake()
    {
        var found = new List<SceneObject>();
        Collect(SceneObject, found);
        objectsToDisable = [.. found];
    }

    /// <summary>Runs each time the component is enabled, at creation too: dims the group and blocks its colliders.</summary>
    protected override void OnEnable() => Apply(DimmedAlpha, collidersOn: false);

    /// <summary>Runs each time the component is disabled: restores alpha 1 and the colliders.</summary>
    protected override void OnDisable() => Apply(1f, collidersOn: true);

    private static void Collect(SceneObject o, List<SceneObject> found)
    {
        found.Add(o);
        foreach (var child in o.Children)
        {
            if (child.ActiveSelf)
            {
                Collect(child, found);
            }
        }
    }

    private void Apply(float alpha, bool collidersOn)
    {
        foreach (var o in objectsToDisable)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            sprite = o.GetComponent<Sprite>();
            if (sprite is not null)
            {
                sprite.Alpha = alpha;
            }

            coll = o.GetComponent<BoxCollider>();
            if (coll is not null)
            {
                coll.Enabled = collidersOn;
            }

            label = o.GetComponent<Label>();
            if (label is not null)
            {
                label.Alpha = alpha;
            }
        }
    }
}
