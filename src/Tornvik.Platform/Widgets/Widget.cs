using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Widgets;

/// <summary>
/// A rectangle of the 2D layer on its scene object, below a <see cref="UiRoot"/>. The object's
/// transform places the widget's <see cref="Pivot"/>; <see cref="Width"/> and <see cref="Height"/>
/// are virtual units, scaled by the objects above it.
/// </summary>
/// <remarks>
/// Alpha and <see cref="Tint"/> multiply down the hierarchy: a widget is drawn with its own
/// <see cref="Color"/> times the alpha and tint of itself and of every widget above it, so fading a
/// pop-up's root fades all of it. A widget is drawn and hit only while its object is active in the
/// hierarchy and the widget is enabled. Widgets are drawn in <see cref="Depth"/> order, lowest
/// first; equal depths keep the order of the hierarchy (parents before children, earlier siblings
/// first).
/// </remarks>
public abstract class Widget : Component
{
    private float _alpha = 1f;

    /// <summary>The widget's own colour; its alpha is part of the look (a half-dark mask), not of the fade.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The fade of this widget and everything below it, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>A colour that multiplies this widget and everything below it (white leaves them as they are).</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Width in virtual units.</summary>
    public int Width { get; set; } = 100;

    /// <summary>Height in virtual units.</summary>
    public int Height { get; set; } = 100;

    /// <summary>The point of the widget's rectangle that sits at the object's position.</summary>
    public RectPoint Pivot { get; set; } = RectPoint.Center;

    /// <summary>Drawing and hit-testing order: higher is in front.</summary>
    public int Depth { get; set; }

    /// <summary>The root the widget is drawn under, or null when it is not below one.</summary>
    public UiRoot? Root => SceneObject.GetComponentInParent<UiRoot>();

    /// <summary>The widget's place on the screen (an empty rectangle when it is below no root).</summary>
    public WidgetGeometry Geometry => Root?.GeometryOf(this) ?? default;

    /// <summary>The screen rectangle in virtual units (top-left origin, y down).</summary>
    public UiRect ScreenRect => Geometry.Rect;

    /// <summary>Alpha times the alphas of all widgets above it.</summary>
    public float FinalAlpha
    {
        get
        {
            var a = _alpha;
            for (var w = ParentWidget; w is not null; w = w.ParentWidget)
            {
                a *= w._alpha;
            }

            return a;
        }
    }

    /// <summary>The colour the widget is drawn with: its colour times <see cref="FinalTint"/>.</summary>
    public Rgba FinalColor => Color * FinalTint;

    /// <summary>The product of the alphas, tints and button looks of this widget and everything above it.</summary>
    public Rgba FinalTint
    {
        get
        {
            var tint = Rgba.White;
            for (var o = SceneObject; o is not null; o = o.Parent)
            {
                // Indexed, not foreach: an enumerator over the read-only list would be garbage every frame.
                var components = o.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    switch (components[i])
                    {
                        case Widget w when !w.IsDestroyed:
                            tint *= w.Tint.WithAlpha(w.Tint.A * w._alpha);
                            break;
                        case Button b when !b.IsDestroyed:
                            tint *= b.LookTint;
                            break;
                    }
                }
            }

            return tint;
        }
    }

    /// <summary>The height the layout uses; a label grows to fit its lines.</summary>
    public virtual float LayoutHeight => Height;

    /// <summary>The nearest widget on an object above this one, or null.</summary>
    public Widget? ParentWidget => SceneObject.Parent?.GetComponentInParent<Widget>();

    /// <summary>Position in the hierarchy during the last layout pass; breaks depth ties.</summary>
    internal int HierarchyOrder { get; set; }
}
