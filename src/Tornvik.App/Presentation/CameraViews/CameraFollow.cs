using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Workflow;

namespace Tornvik.Presentation.CameraViews;

/// <summary>
/// The camera's glide towards the active screen's view, one frame at a time: the position and the
/// rotation each approach their goal by a fixed share per second, so the camera never snaps.
/// Between two distance screens it travels <see cref="FastFactor"/> times faster.
/// </summary>
public static class CameraFollow
{
    /// <summary>How much faster the camera moves between two distance screens.</summary>
    public const float FastFactor = 7.5f;

    /// <summary>True when <paramref name="activeScreen"/> and <paramref name="previousScreen"/> are both distance input screens.</summary>
    public static bool IsFast(DisplayScreen? activeScreen, DisplayScreen? previousScreen) =>
        activeScreen is DistanceInputScreen && previousScreen is DistanceInputScreen;

    /// <summary>The share of the remaining way covered this frame: <paramref name="cameraSpeed"/> × (7.5 when fast) × <paramref name="deltaTime"/>, clamped to 0 … 1.</summary>
    public static float Factor(float cameraSpeed, bool fast, float deltaTime) =>
        Math.Clamp(cameraSpeed * (fast ? FastFactor : 1f) * deltaTime, 0f, 1f);

    /// <summary>
    /// One frame of the follow: moves <paramref name="camera"/> towards the active screen's camera
    /// position and, when the screen has a target, turns it towards the target with the world's up
    /// as up. Screens without a target keep the camera's rotation.
    /// </summary>
    public static void Step(SceneObject camera, DisplayScreen activeScreen, DisplayScreen? previousScreen, float deltaTime, float cameraSpeed, float rotationSpeed)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(activeScreen);
        var fast = IsFast(activeScreen, previousScreen);
        var goal = activeScreen.CameraPosition;
        var k = Factor(cameraSpeed, fast, deltaTime);
        var p = camera.Position;
        camera.Position = p + ((goal - p) * k);

        var target = activeScreen.Target;
        if (target is null)
        {
            return;
        }

        // Between distance screens the camera turns as if already there, so the target is framed
        // as soon as it arrives.
        var eye = fast ? goal : camera.Position;
        var desired = Rotation.LookRotation(target.Position - eye, Vector3.UnitY);
        var r = Math.Clamp(rotationSpeed * deltaTime, 0f, 1f);
        camera.Rotation = Quaternion.Slerp(camera.Rotation, desired, r);
    }

    /// <summary>
    /// The angle in degrees the camera has still to turn to face the active screen's target as
    /// <see cref="Step"/> turns it; 0 for a screen without a target.
    /// </summary>
    public static float RemainingTurnDegrees(SceneObject camera, DisplayScreen activeScreen, DisplayScreen? previousScreen)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(activeScreen);
        if (activeScreen.Target is not { } target)
        {
            return 0f;
        }

        var eye = IsFast(activeScreen, previousScreen) ? activeScreen.CameraPosition : camera.Position;
        var desired = Rotation.LookRotation(target.Position - eye, Vector3.UnitY);
        var dot = Math.Min(1f, Math.Abs(Quaternion.Dot(Quaternion.Normalize(camera.Rotation), desired)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>
    /// How far the camera still is from the active screen's position, as a share of the distance
    /// between the previous and the active screen's positions (computed in single precision).
    /// When the two screens share one position there is no way to share out, and the camera
    /// counts as arrived (0): an arrival step waiting on the share would otherwise never end, since
    /// the glide only ever approaches its goal.
    /// </summary>
    public static float ProximityRatio(Vector3 cameraPosition, DisplayScreen previousScreen, DisplayScreen activeScreen)
    {
        ArgumentNullException.ThrowIfNull(previousScreen);
        ArgumentNullException.ThrowIfNull(activeScreen);
        var left = Vector3.Distance(cameraPosition, activeScreen.CameraPosition);
        var whole = Vector3.Distance(previousScreen.CameraPosition, activeScreen.CameraPosition);
        return whole > 0f ? left / whole : 0f;
    }
}
