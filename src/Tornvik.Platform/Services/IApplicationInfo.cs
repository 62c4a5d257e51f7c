namespace Tornvik.Platform.Services;

/// <summary>Facts about the running application.</summary>
public interface IApplicationInfo
{
    /// <summary>The application's version string, for example "0.1.0".</summary>
    string Version { get; }
}
