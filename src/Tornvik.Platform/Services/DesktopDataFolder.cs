namespace Tornvik.Platform.Services;

/// <summary>A data folder at a fixed path, created when first asked for.</summary>
public sealed class DesktopDataFolder : IDataFolder
{
    private readonly string _path;

    /// <summary>Uses <paramref name="path"/>, made absolute.</summary>
    public DesktopDataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = Path.GetFullPath(path);
    }

    /// <inheritdoc/>
    public string PersistentDataPath
    {
        get
        {
            try
            {
                Directory.CreateDirectory(_path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Reported by whoever then fails to write there.
            }

            return _path;
        }
    }
}
