namespace Tornvik.Workflow;

/// <summary>The screens of a measurement, in their order of use; soft foot is reached from the review.</summary>
public enum DisplayScreenId
{
    Start = 0,
    S2M = 1,
    C2M = 2,
    M2F = 3,
    F2F = 4,
    MachineName = 5,
    Review = 6,
    Dials9oclock = 7,
    Dials12oclock = 8,
    Dials3oclock = 9,
    Result = 10,
    Shims = 11,
    Alignment = 12,
    Softfoot = 13,
}
