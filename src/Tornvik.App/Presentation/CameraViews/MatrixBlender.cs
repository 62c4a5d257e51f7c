using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;

namespace Tornvik.Presentation.CameraViews;

/// <summary>
/// Blends a matrix of the camera on the same scene object towards a target over a time: the
/// projection with <see cref="BlendToMatrix"/>, the world-to-camera matrix with
/// <see cref="BlendToWorldToCameraMatrix"/>. Each blend is a task that writes the matrix every
/// frame, starting in the frame it is started, and ends by writing the target exactly.
/// </summary>
public sealed class MatrixBlender : Component
{
    private TaskHandle? _projectionBlend;
    private TaskHandle? _worldToCameraBlend;

    /// <summary>Element-wise blend from <paramref name="src"/> to <paramref name="dest"/>, <paramref name="time"/> clamped to 0 … 1.</summary>
    public static Matrix4 MatrixLerp(Matrix4 src, Matrix4 dest, float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        var m = default(Matrix4);
        for (var i = 0; i < 16; i++)
        {
            m[i] = src[i] + ((dest[i] - src[i]) * time);
        }

        return m;
    }

    /// <summary>Starts blending the camera's projection to <paramref name="targetMatrix"/> over <paramref name="duration"/> seconds.</summary>
    public TaskHandle BlendToMatrix(Matrix4 targetMatrix, float duration) =>
        _projectionBlend = StartTask(LerpFromTo(targetMatrix, duration));

    /// <summary>Starts blending the camera's world-to-camera matrix to <paramref name="targetMatrix"/> over <paramref name="duration"/> seconds.</summary>
    public TaskHandle BlendToWorldToCameraMatrix(Matrix4 targetMatrix, float duration) =>
        _worldToCameraBlend = StartTask(LerpFromToWorldToCamera(targetMatrix, duration));

    /// <summary>Whether the last blend of either matrix is still running.</summary>
    public bool IsBlending => _projectionBlend is { IsRunning: true } || _worldToCameraBlend is { IsRunning: true };

    private IEnumerator<Wait> LerpFromTo(Matrix4 target, float duration) =>
        Blend(target, duration, static c => c.ProjectionMatrix, static (c, m) => c.ProjectionMatrix = m);

    private IEnumerator<Wait> LerpFromToWorldToCamera(Matrix4 target, float duration) =>
        Blend(target, duration, static c => c.WorldToCameraMatrix, static (c, m) => c.WorldToCameraMatrix = m);

    private IEnumerator<Wait> Blend(Matrix4 target, float duration, Func<Camera, Matrix4> read, Action<Camera, Matrix4> write)
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            yield break;
        }

        var source = read(camera);
        var clock = Scene.Clock;
        var start = clock.Time;
        while (true)
        {
            var elapsed = (float)(clock.Time - start);
            if (elapsed < duration)
            {
                write(camera, MatrixLerp(source, target, elapsed / duration));
                yield return Wait.Frame;
            }
            else
            {
                write(camera, target);
                yield break;
            }
        }
    }
}
