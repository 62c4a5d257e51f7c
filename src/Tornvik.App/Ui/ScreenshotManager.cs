using System.Globalization;
using System.Text;
using Tornvik.Platform;
using Tornvik.Platform.Settings;
using Tornvik.Platform.Tasks;

namespace Tornvik.Ui;

/// <summary>What became of one screenshot.</summary>
/// <param name="Saved">The picture is in the album.</param>
/// <param name="Path">Where it is, or was to be.</param>
/// <param name="FileName">Its file name (it can differ from the one asked for when that name was taken meanwhile).</param>
public sealed record ScreenshotOutcome(bool Saved, string Path, string FileName);

/// <summary>
/// Captures the display into a PNG file in an album of the user's pictures folder. A picture
/// never replaces another file: it is written under a hidden temporary name and then moved to
/// its own name, which must still be free; a name taken meanwhile gets the next running number.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "The system's own names.")]
public static class ScreenshotManager
{
    /// <summary>The settings key of the running number.</summary>
    public const string KEY_SCREENSHOT_NUMBER = "screenShotNumber";

    /// <summary>Stands in for a machine name with nothing left to keep.</summary>
    public const string UnnamedMachine = "Machine";

    /// <summary>
    /// The longest safe machine name, in UTF-8 bytes: with the date, the number and ".png" the
    /// file name stays well inside the 255 bytes file systems allow.
    /// </summary>
    public const int MaxNameBytes = 120;

    /// <summary>Logged before a capture, followed by the file name.</summary>
    public const string SaveLine = "Save screenshot ";

    /// <summary>Logged by <see cref="SaveExisting"/>, followed by the path.</summary>
    public const string SaveExistingLine = "Save existing file to gallery ";

    extension(ISettingsStore settings)
    {
        /// <summary>The running number of screenshots, 0 when never stored; only ever grows.</summary>
        public int ScreenShotNumber
        {
            get => settings.GetInt(KEY_SCREENSHOT_NUMBER);
            set => settings.SetInt(KEY_SCREENSHOT_NUMBER, value);
        }
    }

    /// <summary>The album's folder inside the pictures folder.</summary>
    public static string AlbumFolder(PlatformServices services, string albumName)
    {
        ArgumentNullException.ThrowIfNull(services);
        return Path.GetFullPath(Path.Combine(services.Photos.PicturesPath, SafeName(albumName)));
    }

    /// <summary>
    /// A form of <paramref name="name"/> that is one plain file-name part: letters, digits,
    /// spaces, "-" and "_" stay, everything else (separators, dots, control characters) becomes
    /// "_"; at most <see cref="MaxNameBytes"/> bytes; never empty.
    /// </summary>
    public static string SafeName(string? name)
    {
        var b = new StringBuilder();
        var bytes = 0;
        foreach (var r in (name ?? string.Empty).EnumerateRunes())
        {
            var keep = Rune.IsLetterOrDigit(r) || r.Value is ' ' or '-' or '_';
            var kept = keep ? r : new Rune('_');
            if (bytes + kept.Utf8SequenceLength > MaxNameBytes)
            {
                break;
            }

            b.Append(kept.ToString());
            bytes += kept.Utf8SequenceLength;
        }

        return b.Length == 0 ? UnnamedMachine : b.ToString();
    }

    /// <summary>The file name of a screenshot: date, safe machine name and running number.</summary>
    public static string FileName(string date, string machineName, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"{date}_{SafeName(machineName)}_{number}.png");

    /// <summary>
    /// Captures the display into <paramref name="fileName"/> in the album and waits until the
    /// capture reports; then tells <paramref name="finished"/> what became of it. A folder that
    /// cannot be made, a name that would leave the album or a failed capture are logged and
    /// reported, never thrown.
    /// </summary>
    public static IEnumerator<Wait> Save(PlatformServices services, string fileName, string albumName, Action<ScreenshotOutcome>? finished = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(fileName);
        services.Log.Info(SaveLine + fileName);
        var album = AlbumFolder(services, albumName);
        var path = Path.GetFullPath(Path.Combine(album, fileName));
        if (!string.Equals(Path.GetDirectoryName(path), album, StringComparison.Ordinal))
        {
            services.Log.Warning($"Screenshot refused: {fileName} is not a plain file name");
            finished?.Invoke(new ScreenshotOutcome(false, path, fileName));
            yield break;
        }

        try
        {
            Directory.CreateDirectory(album);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            services.Log.Warning($"Screenshot not saved: the folder {album} cannot be made: {ex.Message}");
            finished?.Invoke(new ScreenshotOutcome(false, path, fileName));
            yield break;
        }

        var temporary = Path.Combine(album, "." + fileName + "." + Guid.NewGuid().ToString("N") + ".png");
        bool? captured = null;
        services.ScreenCapture.CaptureScreenshot(temporary, ok => captured = ok);
        while (captured is null)
        {
            yield return Wait.Frame;
        }

        var outcome = captured.Value ? MoveIntoPlace(services, temporary, album, fileName) : new ScreenshotOutcome(false, path, fileName);
        if (!outcome.Saved)
        {
            TryDelete(temporary);
            services.Log.Warning($"Screenshot not saved: {outcome.Path} could not be written");
        }

        finished?.Invoke(outcome);
    }

    /// <summary>Registers a file that exists with the device's gallery; desktops have none, so there it only logs.</summary>
    public static IEnumerator<Wait> SaveExisting(PlatformServices services, string filePath)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.Log.Info(SaveExistingLine + filePath);
        yield break;
    }

    // The picture gets its name only now, and only if nothing has that name: a file that
    // appeared meanwhile keeps its place and the picture takes the next running number.
    private static ScreenshotOutcome MoveIntoPlace(PlatformServices services, string temporary, string album, string fileName)
    {
        var name = fileName;
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var path = Path.Combine(album, name);
            try
            {
                File.Move(temporary, path, overwrite: false);
                return new ScreenshotOutcome(true, path, name);
            }
            catch (IOException) when (File.Exists(path))
            {
                var settings = services.Settings;
                settings.ScreenShotNumber++;
                name = ReplaceNumber(name, settings.ScreenShotNumber);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return new ScreenshotOutcome(false, path, name);
            }
        }

        return new ScreenshotOutcome(false, Path.Combine(album, name), name);
    }

    private static string ReplaceNumber(string fileName, int number)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var cut = stem.LastIndexOf('_');
        var head = cut < 0 ? stem : stem[..cut];
        return string.Create(CultureInfo.InvariantCulture, $"{head}_{number}.png");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind is hidden and harms nothing.
        }
    }
}
