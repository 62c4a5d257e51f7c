using Tornvik.Platform.Scenes;

namespace Tornvik.Workflow;

/// <summary>A dial-indicator reading typed on the keypad, in mils in inch mode.</summary>
public sealed class DialInputScreen : InputScreen
{
    public DialInputScreen(DisplayScreenId id, SceneObject? target)
        : base(id, target)
    {
    }

    public override double MaxValue() => 9999;

    public override double MinValue() => -9999;

    public override bool DisplayMils() => true;
}
