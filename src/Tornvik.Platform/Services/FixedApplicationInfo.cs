using System.Reflection;

namespace Tornvik.Platform.Services;

/// <summary>The version of an assembly, or a version given outright.</summary>
public sealed class FixedApplicationInfo : IApplicationInfo
{
    /// <summary>Uses <paramref name="version"/>.</summary>
    public FixedApplicationInfo(string version)
    {
        ArgumentException.ThrowIfNullOrEmpty(version);
        Version = version;
    }

    /// <inheritdoc/>
    public string Version { get; }

    /// <summary>The informational version of <paramref name="assembly"/> without build metadata.</summary>
    public static FixedApplicationInfo FromAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        var plus = v.IndexOf('+', StringComparison.Ordinal);
        return new FixedApplicationInfo(plus >= 0 ? v[..plus] : v);
    }
}
