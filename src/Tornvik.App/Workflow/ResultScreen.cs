using Tornvik.Platform.Scenes;

namespace Tornvik.Workflow;

/// <summary>The result, the shims or the live alignment.</summary>
public sealed class ResultScreen : DisplayScreen
{
    public ResultScreen(DisplayScreenId id, SceneObject? target)
        : base(id, target)
    {
    }

    /// <summary>Moves where the camera stands on this screen (farther back on narrow windows).</summary>
    public void PlaceCamera(System.Numerics.Vector3 position) => cameraPosition = position;
}
