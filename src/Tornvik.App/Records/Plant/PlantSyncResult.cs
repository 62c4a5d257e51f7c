namespace Tornvik.Records.Plant;

/// <summary>What one sync did: jobs sent and brought back, jobs still waiting, and what stopped it, if anything.</summary>
public sealed record PlantSyncResult(int Sent, int Received, long Waiting, string? Problem);
