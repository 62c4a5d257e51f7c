using System.Numerics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Widgets;

/// <summary>
/// Holds its object to a side or corner of the screen, or of a <see cref="Container"/> widget. At
/// each layout the object is moved so that it sits at the <see cref="Side"/> point of that
/// rectangle, displaced by <see cref="RelativeOffset"/> (fractions of the rectangle's width and
/// height, y up) and <see cref="PixelOffset"/> (virtual units, y up). The layout follows a resized
/// window; a sliding pop-up moves by changing the relative offset.
/// </summary>
public sealed class ScreenAnchor : Component
{
    /// <summary>The point of the screen or container the object holds on to.</summary>
    public RectPoint Side { get; set; } = RectPoint.Center;

    /// <summary>Displacement as fractions of the screen's (or container's) width and height; (0, 1) moves it up by a whole screen.</summary>
    public Vector2 RelativeOffset { get; set; }

    /// <summary>Displacement in virtual units, y up.</summary>
    public Vector2 PixelOffset { get; set; }

    /// <summary>The widget whose rectangle to anchor to; null for the screen.</summary>
    public Widget? Container { get; set; }

    /// <summary>The anchored point in the root's virtual units (origin at the screen's centre, y up).</summary>
    public Vector2 TargetIn(UiRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        float x, y, w, h;
        if (Container is { IsDestroyed: false } c && c.Root is not null)
        {
            var r = root.GeometryOf(c).Rect;
            x = r.X - (root.VirtualWidth / 2f);
            y = (UiRoot.VirtualHeight / 2f) - r.Bottom;
            w = r.Width;
            h = r.Height;
        }
        else
        {
            w = root.VirtualWidth;
            h = UiRoot.VirtualHeight;
            x = -w / 2f;
            y = -h / 2f;
        }

        var f = RectPoints.Fraction(Side) + RelativeOffset;
        return new Vector2(x + (f.X * w) + PixelOffset.X, y + (f.Y * h) + PixelOffset.Y);
    }

    /// <summary>Moves the object to its anchored place under <paramref name="root"/>.</summary>
    public void Apply(UiRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var target = TargetIn(root);
        var inRoot = root.WorldToRoot.MultiplyPoint3x4(SceneObject.Position);
        SceneObject.Position = root.SceneObject.LocalToWorldMatrix.MultiplyPoint3x4(new Vector3(target, inRoot.Z));
    }
}
