namespace Tornvik.Platform.Services;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> if it is an absolute http or https address; returns whether it
    /// was handed to the browser. Anything else is refused and logged.
    /// </summary>
    bool OpenUrl(string url);
}
