using System.Collections.Concurrent;
using Raylib_cs;
using Tornvik.Desktop.Files;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Services;

namespace Tornvik.Desktop.Capture;

/// <summary>
/// Screen capture for the window: requests made during a frame are served at the end of that
/// frame from the framebuffer at its render size; PNG encoding runs on a worker thread so the
/// frame loop does not stall, and completions are reported back on the main thread.
/// </summary>
public sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    private readonly Log _log;
    private readonly List<(string Path, Action<bool>? Completed)> _requests = [];
    private readonly ConcurrentQueue<(string Path, string? Problem, Action<bool>? Completed)> _done = new();
    private int _inFlight;

    public RaylibScreenCapture(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Why the last capture that failed could not be written, in a few words; null while none has failed.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>Captures still being encoded or not yet reported.</summary>
    public int Pending => _requests.Count + Volatile.Read(ref _inFlight);

    /// <inheritdoc/>
    public void CaptureScreenshot(string path, Action<bool>? completed = null)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path))
        {
            _log.Warning($"Screenshot refused: \"{path}\" is not an absolute path");
            Report(completed, false);
            return;
        }

        // Two captures of one frame into one file would be encoded into it at the same time.
        foreach (var (queued, _) in _requests)
        {
            if (string.Equals(queued, path, StringComparison.Ordinal))
            {
                _log.Warning($"Screenshot refused: {path} is already being captured this frame");
                Report(completed, false);
                return;
            }
        }

        _requests.Add((path, completed));
    }

    /// <summary>Inside BeginDrawing/EndDrawing, after everything is drawn: reads the frame for each request.</summary>
    public void CaptureEndOfFrame()
    {
        if (_requests.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        foreach (var (path, completed) in _requests)
        {
            var pixels = Rlgl.ReadScreenPixels(width, height);
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Interlocked.Increment(ref _inFlight);
            ThreadPool.UnsafeQueueUserWorkItem(_ => Encode(image, path, completed), null);
        }

        _requests.Clear();
    }

    /// <summary>At the start of a frame, on the main thread: reports finished captures.</summary>
    public void ReportCompleted()
    {
        while (_done.TryDequeue(out var d))
        {
            if (d.Problem is not null)
            {
                LastProblem = d.Problem;
                _log.Warning($"Screenshot could not be written to {d.Path}: {d.Problem}");
            }

            Report(d.Completed, d.Problem is null);
        }
    }

    /// <summary>Tells the requester; a handler that throws is logged and the frame loop goes on.</summary>
    private void Report(Action<bool>? completed, bool ok)
    {
        try
        {
            completed?.Invoke(ok);
        }
        catch (Exception ex)
        {
            _log.Error($"A screenshot handler failed: {ex}");
        }
    }

    /// <summary>
    /// The window shows every pixel opaque, but blending translucent widgets leaves the
    /// framebuffer's alpha below 1 under them; a viewer would show the PNG lighter than the screen.
    /// </summary>
    private static void MakeOpaque(Image image)
    {
        var bytes = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (var i = 3; i < bytes.Length; i += 4)
        {
            bytes[i] = 255;
        }
    }

    private void Encode(Image image, string path, Action<bool>? completed)
    {
        string? problem = "the picture could not be written";
        try
        {
            MakeOpaque(image);
            problem = Write(image, path);
        }
        finally
        {
            // Reported whatever happened, so that no one waits for this capture for ever.
            Raylib.MemFree(image.Data);
            _done.Enqueue((path, problem, completed));
            Interlocked.Decrement(ref _inFlight);
        }
    }

    /// <summary>
    /// Encodes the PNG in memory and writes it whole (<see cref="OutputFile"/>): a failed write
    /// leaves the file that was there. Returns why it could not be written, or null.
    /// </summary>
    private static string? Write(Image image, string path)
    {
        if (OutputFile.Refusal(path) is { } refused)
        {
            return refused;
        }

        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
        {
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }

        if (png is null || size <= 0)
        {
            return "the picture could not be encoded";
        }

        try
        {
            return OutputFile.Write(path, new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
