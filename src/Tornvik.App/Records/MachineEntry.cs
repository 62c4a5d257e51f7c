using Tornvik.Tolerances;

namespace Tornvik.Records;

/// <summary>
/// A machine as the user enters it. The name identifies it (letter case aside); saving a job under
/// a known name updates the machine's other details.
/// </summary>
public sealed record MachineEntry(string Name, string Location = "", float? SpeedRpm = null, CouplingType? Coupling = null, float? SpacerLengthMm = null)
{
    /// <summary>The speed and coupling for the tolerance tables, or null when either is missing.</summary>
    public MachineDuty? Duty => SpeedRpm is { } rpm && Coupling is { } c ? new MachineDuty(rpm, c, SpacerLengthMm) : null;
}
