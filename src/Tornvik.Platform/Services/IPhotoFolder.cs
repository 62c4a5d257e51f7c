namespace Tornvik.Platform.Services;

/// <summary>The user's folder of pictures, where albums of saved screens go.</summary>
public interface IPhotoFolder
{
    /// <summary>Absolute path of the pictures folder; it need not exist yet.</summary>
    string PicturesPath { get; }
}
