namespace Tornvik.Records;

/// <summary>
/// What a job's corrections aimed at and were held by: the cold target (offsets in mm, angles as
/// slopes) and how it was found, the feet marked as bound, the plan carried out foot by foot and
/// the stacks of stock shims, each as the screens wrote them (lines separated by "\n").
/// </summary>
public sealed record JobCorrections(
    float TargetVerticalOffset,
    float TargetVerticalAngle,
    float TargetHorizontalOffset,
    float TargetHorizontalAngle,
    string TargetSource,
    string Bound,
    string Plan,
    string Stacks);
