using System.Numerics;
using Raylib_cs;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// Draws the active solids with the main camera's matrices: each mesh from its buffers on the GPU
/// (<see cref="GpuMeshCache"/>) under <see cref="MeshShader"/>, with its mesh-to-world matrix as the
/// model matrix. Culling and lighting follow the face's outward normal and the eye position, not
/// the winding on screen, so they hold whatever mirroring the camera's matrices contain; the GPU's
/// own culling stays off. Should the shader not compile, or a mesh not upload, the triangles are
/// transformed, culled and lit here on the CPU and streamed through rlgl instead, with the same
/// picture.
/// </summary>
internal sealed class MeshPass : IDisposable
{
    // Towards the key light: above, to the left of and in front of the operator's views.
    private static readonly Vector3 Key = Vector3.Normalize(new Vector3(-0.4f, 0.75f, -0.55f));

    // Towards the fill light: low, from the right and the front, so that faces the key leaves
    // in shadow still show their shape.
    private static readonly Vector3 Fill = Vector3.Normalize(new Vector3(0.6f, 0.2f, -0.75f));

    private const float KeyStrength = 0.75f;
    private const float FillStrength = 0.35f;

    private readonly Log? _log;
    private readonly bool _gpu;
    private readonly string _vertexSource;
    private readonly GpuMeshCache _cache = new();
    private MeshShader? _shader;
    private bool _started;
    private bool _reportedUploadFailure;
    private Vector4 _tint;
    private Vector3 _surface;
    private bool _tintSent;
    private bool _surfaceSent;
    private Camera3D _camera = new() { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 45f, Projection = CameraProjection.Perspective };

    /// <summary>
    /// A pass on the GPU, or with <paramref name="gpu"/> false on the CPU alone; the shader is
    /// compiled from <paramref name="vertexSource"/> (the standard one unless given) on the first draw.
    /// </summary>
    public MeshPass(Log? log, bool gpu = true, string? vertexSource = null)
    {
        _log = log;
        _gpu = gpu;
        _vertexSource = vertexSource ?? MeshShader.VertexSource;
    }

    /// <summary>True once the first draw has set up the GPU path; false before it, and on the fallback.</summary>
    public bool OnGpu => _shader is not null;

    /// <summary>The meshes held on the GPU.</summary>
    public GpuMeshCache Meshes => _cache;

    public void Draw(Camera camera, List<MeshRenderer> meshes)
    {
        Start();
        _cache.Sweep();
        if (meshes.Count == 0)
        {
            return;
        }

        var view = camera.WorldToCameraMatrix;
        var eye = view.Inverse().MultiplyPoint3x4(Vector3.Zero);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(_camera);
        Rlgl.SetMatrixProjection(camera.ProjectionMatrix.ToNumerics());
        Rlgl.SetMatrixModelView(view.ToNumerics());
        Rlgl.DisableBackfaceCulling();
        if (_shader is not null)
        {
            Raylib.SetShaderValue(_shader.Shader, _shader.Eye, eye, ShaderUniformDataType.Vec3);
        }

        _tintSent = false;
        _surfaceSent = false;

        // See-through solids (the ghost) after the opaque ones, so that what lies behind them is drawn.
        foreach (var m in meshes)
        {
            if (m.Color.A >= 1f)
            {
                DrawMesh(m, eye);
            }
        }

        foreach (var m in meshes)
        {
            if (m.Color.A < 1f)
            {
                DrawMesh(m, eye);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>Frees the shader and every mesh's buffers; before the window closes.</summary>
    public void Dispose()
    {
        _cache.Dispose();
        _shader?.Dispose();
        _shader = null;
    }

    private void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        if (!_gpu)
        {
            return;
        }

        _shader = MeshShader.Load(_vertexSource, MeshShader.FragmentSource, Key, Fill, KeyStrength, FillStrength, out var problem);
        if (_shader is null)
        {
            _log?.Warning($"The solids are drawn on the CPU, more slowly: {problem}");
        }
    }

    private void DrawMesh(MeshRenderer renderer, Vector3 eye)
    {
        var mesh = renderer.DrawnMesh;
        if (mesh is null)
        {
            return;
        }

        var m = renderer.MeshToWorld;
        var det = Determinant3(m);
        if (_shader is null)
        {
            DrawOnCpu(renderer, mesh, m, det < 0f, eye);
            return;
        }

        // A flattened solid (a line of no length) covers no pixel, and its normal matrix has no inverse.
        if (det == 0f || !float.IsFinite(det))
        {
            return;
        }

        if (!_cache.TryGet(mesh, out var gpu))
        {
            if (mesh.TriangleCount > 0 && !_reportedUploadFailure)
            {
                _reportedUploadFailure = true;
                _log?.Warning("A mesh could not be put on the GPU; it is drawn on the CPU");
            }

            DrawOnCpu(renderer, mesh, m, det < 0f, eye);
            Rlgl.DrawRenderBatchActive();
            return;
        }

        var shader = _shader.Shader;
        var material = renderer.Material;
        var color = renderer.Color;
        var lit = !(material.Unlit || renderer.Shape == PrimitiveShape.Line);
        // Most solids share their colour and surface with the one before: each uniform call costs
        // the driver's validation, so only a change is sent.
        var tint = new Vector4(color.R, color.G, color.B, color.A);
        if (!_tintSent || tint != _tint)
        {
            Raylib.SetShaderValue(shader, _shader.Tint, tint, ShaderUniformDataType.Vec4);
            (_tint, _tintSent) = (tint, true);
        }

        var surface = new Vector3(material.Ambient, lit ? 1f : 0f, material.DoubleSided ? 1f : 0f);
        if (!_surfaceSent || surface != _surface)
        {
            Raylib.SetShaderValue(shader, _shader.Surface, surface, ShaderUniformDataType.Vec3);
            (_surface, _surfaceSent) = (surface, true);
        }

        Raylib.DrawMesh(gpu, _shader.Material, m.ToNumerics());
    }

    private static void DrawOnCpu(MeshRenderer renderer, Tornvik.Platform.Meshes.Mesh mesh, Matrix4 m, bool mirrored, Vector3 eye)
    {
        var material = renderer.Material;
        var unlit = material.Unlit || renderer.Shape == PrimitiveShape.Line;
        var color = renderer.Color;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;

        Rlgl.CheckRenderBatchLimit(triangles.Length);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var a = m.MultiplyPoint3x4(vertices[triangles[i]]);
            var b = m.MultiplyPoint3x4(vertices[triangles[i + 1]]);
            var c = m.MultiplyPoint3x4(vertices[triangles[i + 2]]);
            var n = Vector3.Cross(b - a, c - a);
            if (mirrored)
            {
                n = -n;
            }

            if (Vector3.Dot(n, eye - a) <= 0f)
            {
                if (!material.DoubleSided)
                {
                    continue;
                }

                n = -n;
            }

            var light = 1f;
            if (!unlit)
            {
                var len = n.Length();
                var nn = len > 0f ? n / len : Vector3.UnitY;
                var diffuse = (KeyStrength * MathF.Max(0f, Vector3.Dot(nn, Key))) + (FillStrength * MathF.Max(0f, Vector3.Dot(nn, Fill)));
                light = material.Ambient + ((1f - material.Ambient) * MathF.Min(diffuse, 1f));
            }

            var col = Colors.Scale(color, light);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);

            Vertex(a);
            Vertex(b);
            Vertex(c);
        }

        Rlgl.End();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static float Determinant3(Matrix4 m) =>
        (m.m00 * ((m.m11 * m.m22) - (m.m12 * m.m21)))
        - (m.m01 * ((m.m10 * m.m22) - (m.m12 * m.m20)))
        + (m.m02 * ((m.m10 * m.m21) - (m.m11 * m.m20)));
}
