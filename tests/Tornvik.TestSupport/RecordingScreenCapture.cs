using Tornvik.Platform.Services;

namespace Tornvik.TestSupport;

/// <summary>Records capture requests; <see cref="CompleteAll"/> answers them as the end of a frame would.</summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    private readonly List<(string Path, Action<bool>? Completed)> _pending = [];

    public List<string> Requested { get; } = [];

    /// <summary>What the capture says when one fails; set by the test.</summary>
    public string? LastProblem { get; set; }

    public void CaptureScreenshot(string path, Action<bool>? completed = null)
    {
        Requested.Add(path);
        _pending.Add((path, completed));
    }

    /// <summary>Completes every pending request with <paramref name="success"/>, writing an empty file when it succeeds.</summary>
    public void CompleteAll(bool success = true)
    {
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var (path, completed) in pending)
        {
            if (success)
            {
                File.WriteAllBytes(path, []);
            }

            completed?.Invoke(success);
        }
    }
}
