using Tornvik.Tolerances;
using Tornvik.Ui.Records;

namespace Tornvik.Ui;

// The machine records are panels of their own beside the controller (Ui/Records): the screens
// call them where they show or leave what the records add to them.
public sealed partial class Main
{
    /// <summary>Longest machine name the entry takes: it goes into picture and report file names and the records.</summary>
    public const int MaxMachineNameLength = 40;

    /// <summary>The drawer's line: opens the tolerance and records pop-up.</summary>
    public void OpenRecordsSettings() => GetComponent<TolerancePopup>()?.Open();

    /// <summary>The tolerance the result screens judge by: the stored setting for the machine entered, in the unit shown.</summary>
    internal AppliedTolerance CurrentTolerance() =>
        GetComponent<MachineCard>()?.CurrentTolerance()
        ?? AppliedTolerance.Resolve(TolerancePreferences.getToleranceChoice(Services.Settings), null, orvanta?.Inch ?? false);

    /// <summary>The machine-name entry opens again after another entry took the keys.</summary>
    internal void ResumeNameEntry()
    {
        if (ActiveId == Workflow.DisplayScreenId.MachineName)
        {
            isKeyboardOpen = false;
        }
    }

    // The result screens: the tolerance chosen for this machine, resolved once per showing.
    private AppliedTolerance ResultTolerance() => GetComponent<ResultRecordLine>()?.Tolerance ?? CurrentTolerance();

    private void WriteToleranceLine() => GetComponent<ResultRecordLine>()?.ShowTolerance();
}
