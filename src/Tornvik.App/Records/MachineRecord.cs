namespace Tornvik.Records;

/// <summary>A stored machine with its row id and the number of jobs recorded for it.</summary>
public sealed record MachineRecord(long Id, MachineEntry Machine, int JobCount);
