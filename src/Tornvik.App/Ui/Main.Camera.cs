using Tornvik.Platform.Cameras;
using Tornvik.Presentation.CameraViews;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// The camera: its glide to each screen's view, and the blends of its matrices between the
// standard perspective and the off-axis projection of the distance screens.
public sealed partial class Main
{
    public OffAxisProjection? offAxisProjection;
    public MatrixBlender? blender;

    /// <summary>Takes the blender and the projection of this object and captures the camera's matrices as the standard ones.</summary>
    public void SetupCustomProjectionMatrix()
    {
        var standard = StandardMatrices.SetupCustomProjectionMatrix(SceneObject, out blender, out offAxisProjection);
        standardProjectionMatrix = standard.Projection;
        standardWorldToCameraMatrix = standard.WorldToCamera;
    }

    /// <summary>
    /// The camera's remaining way to the active screen's position as a share of the way from the
    /// previous screen's position. When both screens share one position (a screen entered again)
    /// there is no way to go and the share is 0, so the screen is shown at once.
    /// </summary>
    public float ProximityRatio()
    {
        var active = ActiveScreen;
        var previous = model?.PreviousScreen;
        if (active is null || previous is null || previous.CameraPosition == active.CameraPosition)
        {
            return 0f;
        }

        return CameraFollow.ProximityRatio(SceneObject.Position, previous, active);
    }

    private void FollowCamera(DisplayScreen screen) =>
        CameraFollow.Step(SceneObject, screen, model?.PreviousScreen, Scene.Clock.DeltaTime, defaultCameraSpeed, defaultRotationSpeed);

    private void BlendToOffAxisProjection(float seconds)
    {
        if (blender is not null && offAxisProjection is not null && model is not null)
        {
            blender.BlendToMatrix(offAxisProjection.GetCameraProjectionMatrix(model.distanceS2MScreen.CameraPosition), seconds);
        }
    }

    private void BlendToStandardMatrices(float seconds)
    {
        if (blender is null)
        {
            return;
        }

        blender.BlendToMatrix(standardProjectionMatrix, seconds);
        blender.BlendToWorldToCameraMatrix(standardWorldToCameraMatrix, seconds);
    }

    /// <summary>Both camera matrices back to the ones the camera's pose and lens give, at once.</summary>
    public void ResetCameraMatrices()
    {
        var camera = GetComponent<Camera>();
        camera?.ResetProjectionMatrix();
        camera?.ResetWorldToCameraMatrix();
    }

}
