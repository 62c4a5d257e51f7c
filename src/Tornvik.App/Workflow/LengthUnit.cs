namespace Tornvik.Workflow;

/// <summary>The display unit; lengths are always computed in millimetres.</summary>
public enum LengthUnit
{
    /// <summary>No choice made yet.</summary>
    UNKNOWN = 0,
    METRIC = 1,
    IMPERIAL = 2,
}
