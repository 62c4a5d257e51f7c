namespace Tornvik.Platform.Services;

/// <summary>The application's persistent data folder.</summary>
public interface IDataFolder
{
    /// <summary>Absolute path of a folder that survives restarts; created when first asked for.</summary>
    string PersistentDataPath { get; }
}
