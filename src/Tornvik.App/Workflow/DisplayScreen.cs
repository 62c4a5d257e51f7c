using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tornvik.Platform.Scenes;

namespace Tornvik.Workflow;

/// <summary>
/// One screen of the workflow: its id, the scene object the camera looks at on it and the camera's
/// position. The model owns one descriptor per screen for its whole life.
/// </summary>
public abstract class DisplayScreen
{
    /// <summary>The camera position of every screen that has no view of its own.</summary>
    public static readonly Vector3 defaultPosition = new(31.4f, 36f, -65.1f);

    protected SceneObject? target;
    protected DisplayScreenId id;
    protected Vector3 cameraPosition;

    protected DisplayScreen(DisplayScreenId id, SceneObject? target)
    {
        this.id = id;
        this.target = target;
        cameraPosition = defaultPosition;
    }

    /// <summary>What the camera looks at on this screen; null for the result screens.</summary>
    public SceneObject? Target => target;

    public DisplayScreenId Id => id;

    /// <summary>Where the camera stands on this screen, in world space.</summary>
    public Vector3 CameraPosition => cameraPosition;

    /// <summary>True for any descriptor with the same id.</summary>
    public override bool Equals(object? obj) => obj is DisplayScreen other && other.id == id;

    /// <summary>
    /// The object's identity hash. The user interface holds the model's descriptors and tells them
    /// apart by identity; the model has exactly one descriptor per id, so within one model equal
    /// descriptors are the same object.
    /// </summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "[DisplayScreen: id={0}, Type={1}, CameraPosition={2}]",
            id,
            GetType().Name,
            cameraPosition.ToString(null, CultureInfo.InvariantCulture));
}
