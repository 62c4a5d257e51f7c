using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tornvik.Platform;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Settings;
using Tornvik.Presentation.CameraViews;
using Tornvik.SceneContent;
using Tornvik.Workflow;

namespace Tornvik.Benchmarks;

/// <summary>
/// The camera's work in one frame (the follow step, a blend step, the off-axis projection) and the
/// building of the 3D set-up, on a headless scene.
/// </summary>
[MemoryDiagnoser]
public class CameraViewBenchmarks
{
    private PlatformServices _services = null!;
    private SceneObject _camera = null!;
    private OffAxisProjection _projection = null!;
    private DisplayScreen _from = null!;
    private DisplayScreen _to = null!;
    /// <summary>
    /// The two ends of BlendStep's lerp, worked out in Setup so that only the blend itself is
    /// timed.
    /// </summary>
    private Matrix4 _a;
    private Matrix4 _b;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log(TimeProvider.System);
        _services = new PlatformServices
        {
            Time = TimeProvider.System,
            Log = log,
            Settings = new MemorySettingsStore(),
            ScreenCapture = new HeadlessScreenCapture(log),
            DataFolder = new DesktopDataFolder(Path.GetTempPath()),
            Platform = new DesktopPlatformInfo(),
            Application = new FixedApplicationInfo("bench"),
            Browser = new DesktopUrlOpener(log),
            ScreenSleep = new DesktopScreenSleep(log),
            Keyboard = new TextEntryKeyboard(),
            Photos = new DesktopPhotoFolder(Path.Combine(Path.GetTempPath(), "tornvik-bench-pictures")),
        };
        var scene = new Scene(_services);
        var camera = TornvikScene.Build(scene);
        var machine = MachineScene.Build(scene);
        _camera = camera.SceneObject;
        _projection = _camera.AddComponent<OffAxisProjection>();
        // Set before GetCameraProjectionMatrix is called below, so that _b is computed with the
        // machine's screen in place.
        _projection.projectionScreen = machine.ProjectionScreen;
        _from = new DistanceInputScreen(DisplayScreenId.S2M, machine.Center);
        _to = new DistanceInputScreen(DisplayScreenId.C2M, machine.C2MTarget);
        _a = camera.DerivedProjectionMatrix;
        _b = _projection.GetCameraProjectionMatrix(_from.CameraPosition);
    }

    [Benchmark]
    public Quaternion FollowStep()
    {
        // Back and forth between two distance screens, so that there is always a way to go.
        CameraFollow.Step(_camera, _to, _from, 1f / 60f, 1.5f, 3.75f);
        // The time reported covers both steps, one each way; halve it for a single step.
        CameraFollow.Step(_camera, _from, _to, 1f / 60f, 1.5f, 3.75f);
        return _camera.Rotation;
    }

    [Benchmark]
    public Matrix4 OffAxisProjectionMatrix() => _projection.GetCameraProjectionMatrix(_from.CameraPosition);

    [Benchmark]
    public Matrix4 BlendStep() => MatrixBlender.MatrixLerp(_a, _b, 0.37f);

    /// <summary>
    /// A new Scene per call keeps objects from piling up in a shared one, and returning the count
    /// keeps the build's result in use.
    /// </summary>
    [Benchmark]
    public int BuildMachineScene() => MachineScene.Build(new Scene(_services)).Root.Children.Count;
}
