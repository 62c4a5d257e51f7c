using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tornvik.FrameBench;

/// <summary>
/// The program's meshes on the GPU: each mesh uploaded once, unindexed with one normal per
/// triangle so that it shades flat, as the program's solids do.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<Platform.Meshes.Mesh, Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public Mesh Get(Platform.Meshes.Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var gpu))
        {
            return gpu;
        }

        var triangles = mesh.TriangleCount;
        gpu = new Mesh(triangles * 3, triangles);
        gpu.AllocVertices();
        gpu.AllocNormals();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        for (var t = 0; t < triangles; t++)
        {
            var normal = mesh.FaceNormal(t);
            for (var k = 0; k < 3; k++)
            {
                v[(t * 3) + k] = mesh.Vertices[mesh.Triangles[(t * 3) + k]];
                n[(t * 3) + k] = normal;
            }
        }

        Raylib.UploadMesh(ref gpu, false);
        _uploaded[mesh] = gpu;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var m in _uploaded.Values)
        {
            Raylib.UnloadMesh(m);
        }

        _uploaded.Clear();
    }
}

/// <summary>
/// Draws a <see cref="DrawList"/> with plain raylib calls: the meshes with DrawMesh and a small
/// flat-lighting shader of its own, the widgets as rectangles, text and shapes. No scene, no
/// widgets, no tasks: the floor the program's frame is measured against.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    // The program's lights: a key light above, left and in front, and a weaker fill from low right.
    private static readonly Vector3 Key = Vector3.Normalize(new Vector3(-0.4f, 0.75f, -0.55f));
    private static readonly Vector3 Fill = Vector3.Normalize(new Vector3(0.6f, 0.2f, -0.75f));
    private const float KeyStrength = 0.75f;
    private const float FillStrength = 0.35f;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // surface: ambient, unlit, double-sided. The GPU culls the faces of one-sided surfaces turned
    // from the eye; a double-sided surface is lit from the side the eye sees.
    private const string FragmentShader = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 eye;
        uniform vec3 surface;
        out vec4 finalColor;
        void main()
        {
            float len = length(worldNormal);
            vec3 n = len > 0.0 ? worldNormal / len : vec3(0.0, 1.0, 0.0);
            if (dot(n, eye - worldPosition) <= 0.0)
            {
                n = -n;
            }
            float light = 1.0;
            if (surface.y < 0.5)
            {
                float d = KEY_STRENGTH * max(0.0, dot(n, KEY)) + FILL_STRENGTH * max(0.0, dot(n, FILL));
                light = surface.x + (1.0 - surface.x) * min(d, 1.0);
            }
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _eye;
    private readonly int _surface;
    private Material _material;
    private Camera3D _camera = new() { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 45f, Projection = CameraProjection.Perspective };

    public BareLoop()
    {
        var fragment = FragmentShader
            .Replace("KEY_STRENGTH", Literal(KeyStrength), StringComparison.Ordinal)
            .Replace("FILL_STRENGTH", Literal(FillStrength), StringComparison.Ordinal)
            .Replace("KEY", Literal(Key), StringComparison.Ordinal)
            .Replace("FILL", Literal(Fill), StringComparison.Ordinal);
        _shader = Raylib.LoadShaderFromMemory(VertexShader, fragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The bare loop's shader did not compile.");
        }

        _eye = Raylib.GetShaderLocation(_shader, "eye");
        _surface = Raylib.GetShaderLocation(_shader, "surface");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public GpuMeshes Meshes { get; } = new();

    /// <summary>One whole frame of <paramref name="list"/>, BeginDrawing to EndDrawing; its solids, its widgets or both.</summary>
    public void Frame(DrawList list, bool solids = true, bool widgets = true)
    {
        Raylib.BeginDrawing();
        Draw(list, solids, widgets);
        Raylib.EndDrawing();
    }

    /// <summary>Draws <paramref name="list"/>; inside BeginDrawing … EndDrawing.</summary>
    public void Draw(DrawList list, bool solids = true, bool widgets = true)
    {
        Raylib.ClearBackground(list.Clear);
        if (list.HasCamera && solids)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginMode3D(_camera);
            Rlgl.SetMatrixProjection(list.Projection);
            Rlgl.SetMatrixModelView(list.View);
            Raylib.SetShaderValue(_shader, _eye, list.Eye, ShaderUniformDataType.Vec3);
            var culling = int.MinValue;
            for (var i = 0; i < list.Solids.Count; i++)
            {
                var s = list.Solids[i];
                if (s.Cull != culling)
                {
                    culling = s.Cull;
                    if (culling == DrawList.NoCulling)
                    {
                        Rlgl.DisableBackfaceCulling();
                    }
                    else
                    {
                        Rlgl.EnableBackfaceCulling();
                        Rlgl.SetCullFace(culling);
                    }
                }

                _material.Maps[(int)MaterialMapIndex.Albedo].Color = s.Color;
                Raylib.SetShaderValue(_shader, _surface, s.Surface, ShaderUniformDataType.Vec3);
                Raylib.DrawMesh(s.Mesh, _material, s.ToWorld);
            }

            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(DrawList.CullBack);
            Raylib.EndMode3D();
        }

        if (!widgets)
        {
            return;
        }

        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].Draw();
        }
    }

    public void Dispose()
    {
        Meshes.Dispose();
        // The material's shader is the bare loop's own; unloading the material unloads it too.
        Raylib.UnloadMaterial(_material);
    }

    private static string Literal(float f) => f.ToString("0.0######", CultureInfo.InvariantCulture);

    private static string Literal(Vector3 v) => $"vec3({Literal(v.X)}, {Literal(v.Y)}, {Literal(v.Z)})";
}
