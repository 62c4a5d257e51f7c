namespace Tornvik.Records;

/// <summary>The four distances of a job in millimetres: sensor to sensor, coupling to the movable sensor, that sensor to the front foot, front to rear foot.</summary>
public readonly record struct MachineDistances(float S2M, float C2M, float M2F, float F2F);
