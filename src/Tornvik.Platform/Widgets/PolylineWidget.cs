using System.Numerics;

namespace Tornvik.Platform.Widgets;

/// <summary>
/// A line through points inside the widget's rectangle: charts and traces. A point's x runs from 0
/// at the left edge to <see cref="Widget.Width"/> at the right, its y from 0 at the bottom edge to
/// <see cref="Widget.Height"/> at the top.
/// </summary>
public sealed class PolylineWidget : Widget
{
    private Vector2[] _points = [];

    /// <summary>The points in order; fewer than two draw nothing but <see cref="MarkerSize"/> dots.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Line thickness in virtual units.</summary>
    public float Thickness { get; set; } = 2f;

    /// <summary>Size of the square dot drawn at every point, in virtual units; 0 for none.</summary>
    public float MarkerSize { get; set; }

    /// <summary>Replaces the points; points that are not finite are left out.</summary>
    public void SetPoints(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = points.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y)).ToArray();
    }
}
