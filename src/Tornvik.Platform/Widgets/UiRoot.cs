using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Widgets;

/// <summary>
/// The root of a 2D widget layer drawn over the 3D view. The layer is laid out in virtual units:
/// the screen is <see cref="VirtualHeight"/> (720) high and 720 × <see cref="Aspect"/> wide,
/// whatever the window's pixel size; the renderer scales it to the window.
/// </summary>
/// <remarks>
/// Transforms below the root are in virtual units, y up, with the origin at the screen's centre.
/// The root's own object is scaled by 2 / 720, so in world units the screen spans ±<see cref="Aspect"/>
/// horizontally and ±1 vertically around the root's position: moving a widget's world position by
/// 1 moves it by half the screen's height. Rectangles are reported in screen terms (top-left
/// origin, y down), as the pointer and the renderer use them.
/// </remarks>
public sealed class UiRoot : Component
{
    /// <summary>The screen's height in virtual units.</summary>
    public const int VirtualHeight = 720;

    private float _aspect = 16f / 9f;
    private int _order;
    private Matrix4 _rootWorld;
    private Matrix4 _worldToRoot;
    private bool _rootInverted;

    /// <summary>The screen's width over its height; the host keeps it equal to the window's.</summary>
    public float Aspect
    {
        get => _aspect;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                _aspect = value;
            }
        }
    }

    /// <summary>The screen's width in virtual units: 720 × the aspect ratio.</summary>
    public float VirtualWidth => VirtualHeight * _aspect;

    /// <summary>Holds this layer's taps while the application changes what it shows.</summary>
    public TapHold Taps { get; } = new();

    /// <summary>The sprites the widgets below this root may name.</summary>
    public SpriteRegistry Sprites { get; } = new();

    /// <summary>From world coordinates to the root's virtual units (origin at the centre, y up).</summary>
    public Matrix4 WorldToRoot
    {
        get
        {
            // Each widget measured asks for it; the root seldom moves, so the inverse is kept for the root's matrix it was taken from.
            var world = SceneObject.LocalToWorldMatrix;
            if (!_rootInverted || !world.Equals(_rootWorld))
            {
                _rootWorld = world;
                _worldToRoot = world.Inverse();
                _rootInverted = true;
            }

            return _worldToRoot;
        }
    }

    /// <summary>A point in the root's virtual units (origin at the centre, y up) on the screen (top-left origin, y down).</summary>
    public Vector2 RootToScreen(Vector2 p) => new(p.X + (VirtualWidth / 2f), (VirtualHeight / 2f) - p.Y);

    /// <summary>A screen point (top-left origin, y down) in the root's virtual units (origin at the centre, y up).</summary>
    public Vector2 ScreenToRoot(Vector2 p) => new(p.X - (VirtualWidth / 2f), (VirtualHeight / 2f) - p.Y);

    /// <summary>Where <paramref name="widget"/> lies on the screen, from the transforms as they are now.</summary>
    public WidgetGeometry GeometryOf(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return Measure(WorldToRoot, widget);
    }

    /// <summary>The tappable rectangle of <paramref name="collider"/> on the screen.</summary>
    public UiRect RectOf(BoxCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return ColliderRect(WorldToRoot, collider);
    }

    /// <summary>Moves every active anchored object below the root to its place, parents before children.</summary>
    public void Layout()
    {
        KeepScale();
        ApplyAnchors(SceneObject);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the widgets that are drawn, in drawing order (depth, then
    /// hierarchy order). Lays out first. Allocates nothing once the list has grown to size.
    /// </summary>
    public void CollectDrawn(List<Widget> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        KeepScale();
        into.Clear();
        _order = 0;
        LayOutAndCollect(SceneObject, into);
        SortByDepth(into);
    }

    /// <summary>
    /// The topmost active, enabled collider under <paramref name="screenPoint"/> (virtual units,
    /// top-left origin): the highest depth wins, and among equal depths the later in the hierarchy.
    /// A collider without a button still wins, so a mask or a pop-up's background keeps taps from
    /// what lies behind it.
    /// </summary>
    public BoxCollider? HitTest(Vector2 screenPoint) => HitTest(screenPoint, out _);

    /// <summary>As <see cref="HitTest(Vector2)"/>, also giving the collider's depth.</summary>
    public BoxCollider? HitTest(Vector2 screenPoint, out int depth)
    {
        Layout();
        var worldToRoot = WorldToRoot;
        BoxCollider? best = null;
        depth = int.MinValue;
        _order = 0;
        var bestOrder = -1;
        Hit(SceneObject, worldToRoot, screenPoint, ref best, ref depth, ref bestOrder);
        return best;
    }

    /// <inheritdoc/>
    protected override void Awake() => KeepScale();

    private void KeepScale()
    {
        var s = 2f / VirtualHeight;
        var scale = new Vector3(s, s, 1f);
        if (SceneObject.LocalScale != scale)
        {
            SceneObject.LocalScale = scale;
        }
    }

    private void ApplyAnchors(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ScreenAnchor { IsActiveAndEnabled: true } a)
            {
                a.Apply(this);
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ApplyAnchors(children[i]);
        }
    }

    // The layout and the collection in one walk: an object's anchors are applied before its
    // children's, as Layout does, and the widgets come in hierarchy order.
    private void LayOutAndCollect(SceneObject o, List<Widget> into)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ScreenAnchor { IsActiveAndEnabled: true } a:
                    a.Apply(this);
                    break;
                case Widget { IsActiveAndEnabled: true } w:
                    w.HierarchyOrder = _order++;
                    into.Add(w);
                    break;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            LayOutAndCollect(children[i], into);
        }
    }

    // Insertion sort: stable, allocation-free, and linear on the nearly sorted lists a UI gives.
    private static void SortByDepth(List<Widget> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var w = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Depth > w.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = w;
        }
    }

    private void Hit(SceneObject o, Matrix4 worldToRoot, Vector2 point, ref BoxCollider? best, ref int bestDepth, ref int bestOrder)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is BoxCollider { IsActiveAndEnabled: true } c)
            {
                var order = _order++;
                var d = c.Depth;
                if ((d > bestDepth || (d == bestDepth && order > bestOrder)) && ColliderRect(worldToRoot, c).Contains(point))
                {
                    best = c;
                    bestDepth = d;
                    bestOrder = order;
                }
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Hit(children[i], worldToRoot, point, ref best, ref bestDepth, ref bestOrder);
        }
    }

    private UiRect ColliderRect(Matrix4 worldToRoot, BoxCollider c)
    {
        var w = c.Widget;
        if (w is not null)
        {
            return Measure(worldToRoot, w).Rect;
        }

        var m = worldToRoot * c.SceneObject.LocalToWorldMatrix;
        return Bounds(m, -c.Size.X / 2f, -c.Size.Y / 2f, c.Size.X, c.Size.Y);
    }

    private WidgetGeometry Measure(Matrix4 worldToRoot, Widget widget)
    {
        var m = worldToRoot * widget.SceneObject.LocalToWorldMatrix;
        var f = RectPoints.Fraction(widget.Pivot);
        float w = widget.Width, h = widget.LayoutHeight;
        var x0 = -f.X * w;
        var y0 = -f.Y * h;
        var rect = Bounds(m, x0, y0, w, h);
        var c = m.MultiplyPoint3x4(new Vector3(x0 + (w / 2f), y0 + (h / 2f), 0f));
        var ax = m.MultiplyVector(Vector3.UnitX);
        var ay = m.MultiplyVector(Vector3.UnitY);
        var sx = new Vector2(ax.X, ax.Y).Length();
        var sy = new Vector2(ay.X, ay.Y).Length();
        var turn = -MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        return new WidgetGeometry(rect, RootToScreen(new Vector2(c.X, c.Y)), new Vector2(w * sx, h * sy), sy, turn == 0f ? 0f : turn);
    }

    private UiRect Bounds(Matrix4 m, float x0, float y0, float w, float h)
    {
        var a = m.MultiplyPoint3x4(new Vector3(x0, y0, 0f));
        var b = m.MultiplyPoint3x4(new Vector3(x0 + w, y0, 0f));
        var c = m.MultiplyPoint3x4(new Vector3(x0, y0 + h, 0f));
        var d = m.MultiplyPoint3x4(new Vector3(x0 + w, y0 + h, 0f));
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var topLeft = RootToScreen(new Vector2(minX, maxY));
        return new UiRect(topLeft.X, topLeft.Y, maxX - minX, maxY - minY);
    }
}
