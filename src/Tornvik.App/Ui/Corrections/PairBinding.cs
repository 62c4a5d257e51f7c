namespace Tornvik.Ui.Corrections;

/// <summary>How a pair of the motor's feet is bound, as the technician marks it on the shims and move screens.</summary>
public enum PairBinding
{
    Free,
    NoShimsToRemove,
    BoltsTowardsThree,
    BoltsTowardsNine,
    BoltsBothWays,
    WithinLimit,
}
