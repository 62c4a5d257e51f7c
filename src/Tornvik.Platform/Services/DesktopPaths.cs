namespace Tornvik.Platform.Services;

/// <summary>Where the desktop program keeps its files, following the XDG base directories on Linux.</summary>
public static class DesktopPaths
{
    private const string AppFolder = "tornvik";

    /// <summary>The folder for settings: $XDG_CONFIG_HOME/tornvik, else ~/.config/tornvik (the system's application-data folder elsewhere).</summary>
    public static string ConfigFolder() =>
        Path.Combine(BaseFolder("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData), AppFolder);

    /// <summary>The folder for data (log, screenshots): $XDG_DATA_HOME/tornvik, else ~/.local/share/tornvik (the local application-data folder elsewhere).</summary>
    public static string DataFolder() =>
        Path.Combine(BaseFolder("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData), AppFolder);

    /// <summary>The user's pictures: $XDG_PICTURES_DIR, else ~/Pictures (the system's pictures folder elsewhere).</summary>
    public static string PicturesFolder() =>
        BaseFolder("XDG_PICTURES_DIR", "Pictures", Environment.SpecialFolder.MyPictures);

    private static string BaseFolder(string variable, string homeRelative, Environment.SpecialFolder fallback)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return Environment.GetFolderPath(fallback, Environment.SpecialFolderOption.DoNotVerify);
        }

        var xdg = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return xdg;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, homeRelative);
    }
}
