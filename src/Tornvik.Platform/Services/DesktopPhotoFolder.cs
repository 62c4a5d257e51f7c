namespace Tornvik.Platform.Services;

/// <summary>The pictures folder of the desktop user, or a fixed folder given to it.</summary>
public sealed class DesktopPhotoFolder : IPhotoFolder
{
    private readonly string? _path;

    /// <summary>Uses <paramref name="path"/>, made absolute; without one, the user's pictures folder (<see cref="DesktopPaths.PicturesFolder"/>), read when asked for.</summary>
    public DesktopPhotoFolder(string? path = null)
    {
        _path = string.IsNullOrEmpty(path) ? null : Path.GetFullPath(path);
    }

    /// <inheritdoc/>
    public string PicturesPath => _path ?? DesktopPaths.PicturesFolder();
}
