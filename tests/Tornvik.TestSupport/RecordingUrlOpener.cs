using Tornvik.Platform.Services;

namespace Tornvik.TestSupport;

/// <summary>Records the addresses it is asked to open, applying the real address check.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public List<string> Refused { get; } = [];

    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsWebAddress(url, out _))
        {
            Refused.Add(url);
            return false;
        }

        Opened.Add(url);
        return true;
    }
}
