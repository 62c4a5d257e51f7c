using Tornvik.Platform.Scenes;

namespace Tornvik.Workflow;

/// <summary>The result, the shims or the live alignment.</summary>
public sealed class ResultScreen : DisplayScreen
{
    public ResultScreen(DisplayScreenId id, SceneObject? target)
        : base(id, target)
    {
    }
}
