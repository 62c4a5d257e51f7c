using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tornvik.Desktop.Rendering;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;
using Tornvik.TestSupport;
using PlatformMesh = Tornvik.Platform.Meshes.Mesh;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The GPU mesh path against the CPU path, which transforms, culls and lights every triangle
/// itself and is the picture the window tests were built on: in a window of this process, both
/// draw the same solids into a texture and the pixels are compared. The window is the test host's
/// own, on the host's display, where no program of the other window tests opens one.
/// </summary>
public sealed class MeshPassWindowTests
{
    private const int Width = 320;
    private const int Height = 240;

    [Fact]
    public void The_GPU_draws_the_CPU_picture_mirrored_or_not_follows_a_changed_mesh_and_frees_a_dropped_one()
    {
        ProgramProcess.RequireDisplay();
        var platform = new TestPlatform();
        var fixture = new Fixture(platform);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "mesh pass test");
        var target = Raylib.LoadRenderTexture(Width, Height);
        var gpu = new MeshPass(platform.Log);
        var cpu = new MeshPass(platform.Log, gpu: false);
        var broken = new MeshPass(platform.Log, vertexSource: "#version 330\nvoid main() { this does not compile }");
        try
        {
            var plain = fixture.Camera.ProjectionMatrix;
            var mirrored = Matrix4.Scale(new Vector3(-1f, 1f, 1f)) * plain;
            foreach (var (name, projection) in new[] { ("plain", plain), ("mirrored", mirrored) })
            {
                fixture.Camera.ProjectionMatrix = projection;
                var expected = Draw(target, cpu, fixture);
                var actual = Draw(target, gpu, fixture);
                Assert.True(gpu.OnGpu, "the shader did not compile");
                AssertSame(expected, actual, name);
            }

            // The mirrored picture is the plain one turned over: the same outside faces, lit the same.
            fixture.Camera.ProjectionMatrix = plain;
            var unturned = Draw(target, gpu, fixture);
            fixture.Camera.ProjectionMatrix = mirrored;
            var turned = Draw(target, gpu, fixture);
            AssertSame(unturned, Flip(turned), "mirrored against plain");
            fixture.Camera.ProjectionMatrix = plain;

            // A mesh changed in place is drawn in its new shape once it says so.
            var uploads = gpu.Meshes.Uploads;
            var vertices = fixture.Changing.Mesh!.Vertices;
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] += new Vector3(0f, 0.8f, 0f);
            }

            fixture.Changing.Mesh.MarkChanged();
            var moved = Draw(target, gpu, fixture);
            Assert.Equal(uploads + 1, gpu.Meshes.Uploads);
            AssertSame(Draw(target, cpu, fixture), moved, "changed mesh");
            Assert.True(Differing(unturned, moved) > 200, "the changed mesh did not move on screen");

            // A mesh no longer used and collected gives its buffers back.
            var held = gpu.Meshes.Count;
            ReplaceChangingMesh(fixture);
            Draw(target, gpu, fixture);
            Assert.Equal(held + 1, gpu.Meshes.Count);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Draw(target, gpu, fixture);
            Assert.Equal(held, gpu.Meshes.Count);

            // A shader that does not compile leaves the CPU path, with a warning, and the same picture.
            var fallback = Draw(target, broken, fixture);
            Assert.False(broken.OnGpu);
            Assert.Contains(platform.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The solids are drawn on the CPU", StringComparison.Ordinal));
            Assert.Equal(0, Differing(Draw(target, cpu, fixture), fallback));
        }
        finally
        {
            gpu.Dispose();
            cpu.Dispose();
            broken.Dispose();
            Assert.Equal(0, gpu.Meshes.Count);
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReplaceChangingMesh(Fixture fixture) =>
        fixture.Changing.Mesh = new PlatformMesh([.. fixture.Changing.Mesh!.Vertices], [.. fixture.Changing.Mesh.Triangles]);

    private static Color[] Draw(RenderTexture2D target, MeshPass pass, Fixture fixture)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(40, 60, 90, 255));
        pass.Draw(fixture.Camera, fixture.Solids());
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var pixels = new Color[Width * Height];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    pixels[(y * Width) + x] = Raylib.GetImageColor(image, x, y);
                }
            }

            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Color[] Flip(Color[] pixels)
    {
        var flipped = new Color[pixels.Length];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                flipped[(y * Width) + x] = pixels[(y * Width) + (Width - 1 - x)];
            }
        }

        return flipped;
    }

    private static int Differing(Color[] a, Color[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)), Math.Abs(a[i].B - b[i].B));
            n += d > 2 ? 1 : 0;
        }

        return n;
    }

    // Faces meet on slightly different pixels when the GPU does the model transform: a few edge
    // pixels may differ, whole faces (hundreds of pixels) may not.
    private static void AssertSame(Color[] expected, Color[] actual, string name)
    {
        var background = new Color(40, 60, 90, 255);
        var drawn = expected.Count(c => c.R != background.R || c.G != background.G || c.B != background.B);
        Assert.True(drawn > Width * Height / 5, $"{name}: only {drawn} pixels drawn");
        var differing = Differing(expected, actual);
        Assert.True(differing <= 40, $"{name}: {differing} of {drawn} drawn pixels differ");
    }

    /// <summary>
    /// A closed box turned to show three faces, a box mirrored by a negative scale, an open quad
    /// seen from behind (double-sided), an unlit line, a see-through sphere in front of the box,
    /// and a custom mesh that the test changes.
    /// </summary>
    private sealed class Fixture
    {
        private readonly List<MeshRenderer> _solids = [];

        public Fixture(TestPlatform platform)
        {
            var scene = platform.Scene;
            var eye = scene.CreateObject("Camera");
            eye.Position = new Vector3(0f, 0f, -7f);
            Camera = eye.AddComponent<Camera>();
            Camera.FieldOfView = 50f;
            Camera.Aspect = Width / (float)Height;

            Add(scene, "Box", PrimitiveShape.Box, new Vector3(-0.6f, 0f, 0f), Quaternion.CreateFromYawPitchRoll(0.6f, 0.5f, 0.2f), new Vector3(1.6f, 1.4f, 1.8f), new Rgba(0.2f, 0.4f, 0.8f), FlatMaterial.Default);
            Add(scene, "Mirrored box", PrimitiveShape.Box, new Vector3(2.2f, -0.8f, 0f), Quaternion.CreateFromYawPitchRoll(-0.4f, 0.3f, 0f), new Vector3(-1.2f, 1f, 1f), new Rgba(0.8f, 0.3f, 0.2f), FlatMaterial.Default);
            Add(scene, "Ghost", PrimitiveShape.Sphere, new Vector3(0.3f, 0.4f, -1.4f), Quaternion.Identity, new Vector3(1.3f, 1.3f, 1.3f), new Rgba(0.95f, 0.8f, 0.2f, 0.45f), FlatMaterial.Default);

            // Wound to face +z, away from the camera: only its back face is seen.
            var quad = new PlatformMesh([new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)], [0, 2, 1, 0, 3, 2]);
            Add(scene, "Open quad", quad, new Vector3(-2.6f, 0.9f, 0.5f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f), new FlatMaterial(0.3f, DoubleSided: true));

            var line = Add(scene, "Line", PrimitiveShape.Line, Vector3.Zero, Quaternion.Identity, Vector3.One, new Rgba(0.9f, 0.1f, 0.1f), FlatMaterial.Default);
            line.LineStart = new Vector3(-3f, -1.8f, -1f);
            line.LineEnd = new Vector3(3f, -1.2f, -1f);
            line.LineWidth = 0.12f;

            Changing = Add(scene, "Changing", PlatformMesh.Box(), new Vector3(0.8f, -1.4f, -0.5f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.3f, 0f), FlatMaterial.Default);
        }

        public Camera Camera { get; }

        public MeshRenderer Changing { get; }

        public List<MeshRenderer> Solids() => _solids;

        private MeshRenderer Add(Platform.Scenes.Scene scene, string name, PrimitiveShape shape, Vector3 position, Quaternion rotation, Vector3 scale, Rgba color, FlatMaterial material)
        {
            var o = scene.CreateObject(name);
            o.Position = position;
            o.Rotation = rotation;
            o.LocalScale = scale;
            var m = o.AddComponent<MeshRenderer>();
            m.Shape = shape;
            m.Color = color;
            m.Material = material;
            _solids.Add(m);
            return m;
        }

        private MeshRenderer Add(Platform.Scenes.Scene scene, string name, PlatformMesh mesh, Vector3 position, Quaternion rotation, FlatMaterial material)
        {
            var m = Add(scene, name, PrimitiveShape.Custom, position, rotation, Vector3.One, new Rgba(0.3f, 0.75f, 0.35f), material);
            m.Mesh = mesh;
            return m;
        }
    }
}
