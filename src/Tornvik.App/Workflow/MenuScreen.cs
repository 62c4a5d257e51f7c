using Tornvik.Platform.Scenes;

namespace Tornvik.Workflow;

/// <summary>A menu: start, machine name, review or soft foot.</summary>
public sealed class MenuScreen : DisplayScreen
{
    public MenuScreen(DisplayScreenId id, SceneObject? target)
        : base(id, target)
    {
    }
}
