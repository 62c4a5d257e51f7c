using System.Diagnostics.CodeAnalysis;

namespace Tornvik.Workflow;

/// <summary>What the model tells the user-interface controller; the controller registers itself with the model.</summary>
[SuppressMessage("Naming", "CA1715", Justification = "The system's own name for the controller interface.")]
public interface MainController
{
    /// <summary>Before every change of the active screen, with the screen about to be left (null at the very first change).</summary>
    void ActiveScreenWillChange(DisplayScreen? screen);

    /// <summary>After every change of the active screen, with the new active screen.</summary>
    void ActiveScreenDidChange(DisplayScreen? screen);

    /// <summary>Once, when the model has built its screens, loaded the preferences and made the start screen active.</summary>
    void ModelDidFinishAwake();

    /// <summary>What the current screen shows changed without a change of screen (a key, the display unit).</summary>
    void RefreshGUI();
}
