using System.Numerics;
using Tornvik.Desktop.Views;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Meshes;
using Tornvik.SceneContent;
using Tornvik.TestSupport;
using Tornvik.Workflow;
using Xunit.Abstractions;

namespace Tornvik.Desktop.Tests;

/// <summary>The camera-view tour headless, on a fake clock, through the matrices the renderer is given.</summary>
public sealed class ViewTourTests(ITestOutputHelper output)
{
    // Where the keypad card and the header begin, in normalised device coordinates: the measured
    // distance must lie left of and below them.
    private const float CardLeft = 0.3f;
    private const float HeaderBottom = 0.76f;

    [Fact]
    public void Each_picture_of_the_tour_is_captioned_with_the_view_it_shows()
    {
        var p = new TestPlatform();
        var folder = Path.Combine(Path.GetTempPath(), "tornvik-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var tour = ViewTourScene.Build(p.Scene, folder);
            var captions = new Dictionary<string, string>();
            for (var frame = 0; frame < 60 * 60 && !tour.Finished; frame++)
            {
                p.Step();
                foreach (var path in p.Capture.Requested)
                {
                    captions.TryAdd(Path.GetFileName(path), tour.Caption!.Text);
                }

                p.Capture.CompleteAll();
            }

            Assert.True(tour.Finished);
            var expected = ViewTour.Screens.Select(id => (ViewTour.PictureName(id), ViewTour.CaptionOf(id)))
                .Append((ViewTour.GhostPictureName, ViewTour.GhostCaption))
                .Concat(ViewTour.SoftFootViews.Select(v => (v.Name, v.Caption)));
            foreach (var (name, caption) in expected)
            {
                Assert.Equal((name, caption), (name, captions[name]));
            }

            // Each view its own caption: none left over from the view before.
            Assert.Equal(ViewTour.Screens.Length + 1 + ViewTour.SoftFootViews.Length, captions.Where(c => !c.Key.StartsWith("blend-", StringComparison.Ordinal) && c.Key != ViewTour.OutlinePictureName).Select(c => c.Value).Distinct().Count());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    public void The_camera_glides_through_the_views_without_a_jump_and_each_distance_is_framed_left_of_the_keypad(float aspect)
    {
        var p = new TestPlatform();
        var tour = ViewTourScene.Build(p.Scene, folder: null, aspect);
        var camera = tour.Camera!;
        var machine = tour.Machine!;
        var model = camera.GetComponent<Model>()!;
        var settled = new List<DisplayScreenId>();
        Platform.Mathematics.Matrix4? lastProjection = null;
        Platform.Mathematics.Matrix4? lastView = null;
        var worstStep = 0f;
        var worstAt = "";
        Matrix4Snapshot? standard = null;
        tour.ViewSettled += id =>
        {
            settled.Add(id);
            var screen = model.ActiveScreen!;
            if (id == DisplayScreenId.Start)
            {
                standard = new(camera.ProjectionMatrix, camera.WorldToCameraMatrix);
            }

            if (screen is DistanceInputScreen)
            {
                AssertFramed(id.ToString(), camera, machine, screen, aspect);
            }

            if (id == DisplayScreenId.S2M)
            {
                AssertScreenFillsView(camera, machine);
            }

            if (id == DisplayScreenId.MachineName)
            {
                // Blended back exactly to the matrices the camera had at the start.
                Assert.Equal(standard!.Value.Projection, camera.ProjectionMatrix);
                Assert.Equal(standard.Value.WorldToCamera, camera.WorldToCameraMatrix);
            }
        };

        // The camera's glide moves the picture by design (between distance screens by up to an
        // eighth of the screen a frame); a jump would come from a matrix being switched rather
        // than blended. So each frame the change that the projection alone makes, and the change
        // that an explicitly set world-to-camera matrix alone makes, are measured on the
        // coupling's centre, which stays in every view.
        var coupling = new Vector3(MachineScene.CouplingX, MachineScene.ShaftHeight, 0f);
        for (var frame = 0; frame < 60 * 60 && !tour.Finished; frame++)
        {
            p.Step();
            var projection = camera.ProjectionMatrix;
            var view = camera.WorldToCameraMatrix;
            var now = Ndc(projection, view, coupling);
            var changes = new List<(float Step, string What)>();
            if (lastProjection is { } pp)
            {
                changes.Add((Vector2.Distance(now, Ndc(pp, view, coupling)), "projection"));
            }

            if (lastView is { } vv && camera.HasCustomWorldToCamera)
            {
                changes.Add((Vector2.Distance(now, Ndc(projection, vv, coupling)), "world-to-camera"));
            }

            foreach (var (step, what) in changes.Where(c => c.Step > worstStep))
            {
                worstStep = step;
                worstAt = $"{what}, frame {frame} on {model.ActiveScreen!.Id}";
            }

            lastProjection = projection;
            lastView = view;
        }

        output.WriteLine($"largest move of the coupling in one frame: {worstStep:0.000} of the half-screen ({worstAt})");
        Assert.True(tour.Finished, $"the tour stopped after {string.Join(", ", settled)}: {string.Join("; ", p.LogSink.At(LogLevel.Error).Select(e => e.Message))}");
        Assert.Equal(ViewTour.Screens, settled);
        // A switch of projection without a blend moves it by about 0.4.
        Assert.True(worstStep < 0.03f, $"the view jumped by {worstStep} at {worstAt}");
        Assert.Empty(p.LogSink.At(LogLevel.Error));
    }

    private static Vector2 Ndc(Platform.Mathematics.Matrix4 projection, Platform.Mathematics.Matrix4 view, Vector3 world)
    {
        var v = view.MultiplyPoint3x4(world);
        var clip = projection.MultiplyPoint(v);
        return new Vector2(clip.X, clip.Y);
    }

    private static void AssertFramed(string name, Platform.Cameras.Camera camera, MachineScene machine, DisplayScreen screen, float aspect)
    {
        // The projection screen's centre lies off the target by a fixed offset; the target sits that
        // far off the picture's centre.
        var expected = new Vector2(
            -MachineScene.ProjectionScreenOffset.X / (MachineScene.ProjectionHalfHeight * aspect),
            -MachineScene.ProjectionScreenOffset.Y / MachineScene.ProjectionHalfHeight);
        var (target, _) = camera.WorldToViewport(screen.Target!.Position);
        Assert.True(Vector2.Distance(target, expected) < 0.01f, $"{name}: target at {target}, expected {expected}");
        var dimension = machine.Dimensions[name];
        Assert.True(dimension.ActiveSelf, $"{name}: no dimension line");
        foreach (var r in dimension.GetComponentsInChildren<MeshRenderer>())
        {
            foreach (var end in new[] { r.LineStart, r.LineEnd })
            {
                var (ndc, depth) = camera.WorldToViewport(r.SceneObject.TransformPoint(r.Shape == PrimitiveShape.Line ? end : Vector3.Zero));
                Assert.True(depth > 0f && ndc.X > -0.97f && ndc.X < CardLeft && ndc.Y > -0.8f && ndc.Y < HeaderBottom, $"{name}: {r.Name} at {ndc}");
            }
        }
    }

    private static void AssertScreenFillsView(Platform.Cameras.Camera camera, MachineScene machine)
    {
        var screen = machine.ProjectionScreen;
        foreach (var (u, w) in new[] { (-5f, -5f), (5f, -5f), (-5f, 5f), (5f, 5f) })
        {
            var (ndc, _) = camera.WorldToViewport(screen.TransformPoint(new Vector3(u, 0f, w)));
            Assert.True(Vector2.Distance(ndc, new Vector2(MathF.Sign(u), MathF.Sign(w))) < 5e-3f, $"corner ({u}, {w}) at {ndc}");
        }
    }

    private readonly record struct Matrix4Snapshot(Platform.Mathematics.Matrix4 Projection, Platform.Mathematics.Matrix4 WorldToCamera);
}
