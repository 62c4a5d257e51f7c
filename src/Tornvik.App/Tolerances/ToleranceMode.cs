namespace Tornvik.Tolerances;

/// <summary>Which tolerance the user chose in the settings. Stored by value.</summary>
public enum ToleranceMode
{
    /// <summary>The fixed class: 0.10 mm offset, 0.08 mm/100 mm angle, and their doubles.</summary>
    Standard = 0,

    /// <summary>The table for the machine's coupling type, at the row of its running speed.</summary>
    MachineTable = 1,

    /// <summary>The user's own offset and angle, with their doubles, like the fixed class.</summary>
    Custom = 2,
}
