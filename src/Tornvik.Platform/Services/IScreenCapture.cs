namespace Tornvik.Platform.Services;

/// <summary>Captures what the window shows to a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Asks for a capture of the current frame, written at the end of the frame to the absolute
    /// path <paramref name="path"/>. <paramref name="completed"/> runs on the main thread with true
    /// once the file is written, or false when it could not be; it never throws to the caller.
    /// </summary>
    void CaptureScreenshot(string path, Action<bool>? completed = null);

    /// <summary>Why the last capture that failed could not be written, in a few words; null while none has failed.</summary>
    string? LastProblem => null;
}
