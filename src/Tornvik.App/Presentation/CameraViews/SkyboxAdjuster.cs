using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;


namespace Tornvik.Presentation.CameraViews;

/// <summary>Gives the main camera its light grey background at the first frame.</summary>
public sealed class SkyboxAdjuster : Component
{
    /// <summary>Red, green and blue 209/255 each, opaque.</summary>
    public static readonly Rgba Background = new(209f / 255f, 209f / 255f, 209f / 255f, 1f);

    /// <summary>Runs at the first frame: sets the main camera's background, if there is a main camera.</summary>
    protected override void Start()
    {
        var camera = Scene.MainCamera;
        if (camera is not null)
        {
            camera.BackgroundColor = Background;
        }
    }
}
