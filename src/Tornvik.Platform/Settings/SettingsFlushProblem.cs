using Tornvik.Platform.Services;

namespace Tornvik.Platform.Settings;

/// <summary>Why the settings could not be written: the folder they go into, the kind of failure and the system's own words.</summary>
public sealed record SettingsFlushProblem(string Folder, StorageFailure Kind, string Detail);
