using Tornvik.Platform.Logging;

namespace Tornvik.Platform.Services;

/// <summary>Screen capture where nothing is drawn (headless runs): every request is logged and reported as failed.</summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    private readonly Log _log;

    /// <summary>Logs to <paramref name="log"/>.</summary>
    public HeadlessScreenCapture(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <inheritdoc/>
    public void CaptureScreenshot(string path, Action<bool>? completed = null)
    {
        _log.Warning($"No screen to capture to {path}: running without a window");
        completed?.Invoke(false);
    }
}
