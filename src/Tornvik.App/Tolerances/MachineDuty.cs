namespace Tornvik.Tolerances;

/// <summary>
/// What the tolerance tables need to know of a machine: its running speed, its coupling, and for a
/// spacer coupling the spacer's length (between the two flexible elements).
/// </summary>
public sealed record MachineDuty(float SpeedRpm, CouplingType Coupling, float? SpacerLengthMm = null)
{
    /// <summary>Why the tables cannot be used for this machine, or null when they can.</summary>
    public string? Problem =>
        !float.IsFinite(SpeedRpm) || SpeedRpm <= 0 ? "no running speed entered"
        : Coupling is not (CouplingType.ShortFlexible or CouplingType.Spacer) ? "no coupling type entered"
        : Coupling == CouplingType.Spacer && (SpacerLengthMm is not { } l || !float.IsFinite(l) || l <= 0) ? "no spacer length entered"
        : null;
}
