using System.Globalization;
using Tornvik.Platform;

namespace Tornvik.Desktop.Scenery;

/// <summary>Screenshots saved by a key into the data folder.</summary>
public static class Screenshots
{
    /// <summary>Logged when a screenshot file is written, followed by its path.</summary>
    public const string SavedLine = "Screenshot saved: ";

    /// <summary>
    /// Saves what is drawn under the next free PREFIX-NNN.png name in the data folder; once the
    /// file is written, logs <see cref="SavedLine"/> with the path and calls <paramref name="saved"/>;
    /// when it cannot be, calls <paramref name="failed"/> with the path and why, in a few words.
    /// </summary>
    public static void SaveNext(PlatformServices services, string prefix, Action<string>? saved = null, Action<string, string?>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(prefix);
        var folder = services.DataFolder.PersistentDataPath;
        string path;
        var n = 1;
        do
        {
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{prefix}-{n:000}.png"));
            n++;
        }
        while (File.Exists(path));

        services.ScreenCapture.CaptureScreenshot(path, ok =>
        {
            if (ok)
            {
                services.Log.Info(SavedLine + path);
                saved?.Invoke(path);
            }
            else
            {
                failed?.Invoke(path, services.ScreenCapture.LastProblem);
            }
        });
    }
}
