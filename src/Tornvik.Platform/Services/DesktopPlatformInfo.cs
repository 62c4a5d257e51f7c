namespace Tornvik.Platform.Services;

/// <summary>The operating system this process runs on.</summary>
public sealed class DesktopPlatformInfo : IPlatformInfo
{
    /// <inheritdoc/>
    public PlatformKind Platform =>
        OperatingSystem.IsAndroid() ? PlatformKind.Android
        : OperatingSystem.IsLinux() ? PlatformKind.Linux
        : OperatingSystem.IsWindows() ? PlatformKind.Windows
        : OperatingSystem.IsMacOS() ? PlatformKind.MacOS
        : PlatformKind.Other;
}
