using Tornvik.Platform.Scenes;

namespace Tornvik.Workflow;

/// <summary>One of the three dial-reading positions.</summary>
public sealed class DialGuideScreen : DisplayScreen
{
    public DialGuideScreen(DisplayScreenId id, SceneObject? target)
        : base(id, target)
    {
    }
}
