using System.Numerics;
using Tornvik.Platform.Mathematics;

namespace Tornvik.Platform.Scenes;

/// <summary>
/// A named object in the scene: active state, parent and children, a transform and components.
/// </summary>
/// <remarks>
/// An object is active in the hierarchy when it and all its ancestors are active. Making an object
/// inactive disables the components of it and of its descendants (their <c>OnDisable</c> runs);
/// making it active again enables them. The renderer and the hit test see only objects that are
/// active in the hierarchy.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world matrix is kept until this object's or an ancestor's transform or parent changes.
    // A valid matrix implies valid matrices on every ancestor (computing one computes theirs), so
    // invalidation can stop at an object already invalid.
    private Matrix4 _localToWorld;
    private bool _localToWorldValid;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>The object's name; link messages are addressed by it.</summary>
    public string Name { get; set; }

    /// <summary>The parent, or null at the root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The children in the order added.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The components in the order added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when the object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>True once the object was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!Same(_localPosition, value))
            {
                _localPosition = value;
                InvalidateWorld();
            }
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!Same(_localRotation, q))
            {
                _localRotation = q;
                InvalidateWorld();
            }
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!Same(_localScale, value))
            {
                _localScale = value;
                InvalidateWorld();
            }
        }
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.LocalToWorldMatrix.MultiplyPoint3x4(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.LocalToWorldMatrix.Inverse().MultiplyPoint3x4(value);
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The object's forward direction (+z of its rotation) in the world.</summary>
    public Vector3 Forward => Mathematics.Rotation.Forward(Rotation);

    /// <summary>The transform from this object's space to the world; computed again only after a transform on the way to the root changed.</summary>
    public Matrix4 LocalToWorldMatrix
    {
        get
        {
            if (!_localToWorldValid)
            {
                var local = Matrix4.TRS(_localPosition, _localRotation, _localScale);
                _localToWorld = Parent is null ? local : Parent.LocalToWorldMatrix * local;
                _localToWorldValid = true;
            }

            return _localToWorld;
        }
    }

    /// <summary>A point in this object's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => LocalToWorldMatrix.MultiplyPoint3x4(local);

    /// <summary>Sets the object's own active flag, enabling or disabling the components below it.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || ActiveSelf == active)
        {
            return;
        }

        ActiveSelf = active;
        RefreshHierarchy();
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null for the root), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"{Name} cannot become a descendant of itself.");
            }
        }

        if (parent is not null && !ReferenceEquals(parent.Scene, Scene))
        {
            throw new InvalidOperationException("Parent and child must belong to the same scene.");
        }

        if (parent is not null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"{parent.Name} is destroyed.");
        }

        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }

        Parent?._children.Remove(this);
        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }

        InvalidateWorld();
        RefreshHierarchy();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds <paramref name="component"/>; its Awake and OnEnable run now if the object is active.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"{Name} is destroyed.");
        }

        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
        component.RefreshEnabled();
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true)
        where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    /// <summary>The descendant with this name (depth first), or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = child.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object, its descendants and all their components.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal void DestroyTree()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var child in _children.ToArray())
        {
            child.DestroyTree();
        }

        foreach (var c in _components.ToArray())
        {
            // One failing hook must not leave the rest of the tree alive.
            try
            {
                c.DestroyNow();
            }
            catch (Exception ex)
            {
                Scene.Services.Log.Error($"{c.GetType().Name} on {Name} failed while being destroyed: {ex}");
            }
        }

        IsDestroyed = true;
        Parent?._children.Remove(this);
        Parent = null;
        InvalidateWorld();
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    // Bit for bit, so that a −0 or a NaN given is the value kept, as it was before the cache.
    private static bool Same(Vector3 a, Vector3 b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private void InvalidateWorld()
    {
        if (!_localToWorldValid)
        {
            return;
        }

        _localToWorldValid = false;
        foreach (var child in _children)
        {
            child.InvalidateWorld();
        }
    }

    private void RefreshHierarchy()
    {
        foreach (var c in _components.ToArray())
        {
            c.RefreshEnabled();
        }

        foreach (var child in _children.ToArray())
        {
            child.RefreshHierarchy();
        }
    }

    private void CollectComponents<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.CollectComponents(result, includeInactive);
        }
    }
}
