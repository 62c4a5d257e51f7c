using System.Numerics;
using Raylib_cs;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// Draws the active solids with the main camera's matrices. Vertices go to the GPU in world space
/// under one projection and one world-to-camera matrix, so the matrices change only at the start
/// and end of the pass (with the batch flushed first). Lighting and back-face culling are done here
/// per triangle, with the GPU's culling off, from the triangle's outward normal and the eye position, so they hold whatever
/// mirroring the camera's matrices contain.
/// </summary>
internal sealed class MeshPass
{
    // Towards the key light: above, to the left of and in front of the operator's views.
    private static readonly Vector3 Key = Vector3.Normalize(new Vector3(-0.4f, 0.75f, -0.55f));

    // Towards the fill light: low, from the right and the front, so that faces the key leaves
    // in shadow still show their shape.
    private static readonly Vector3 Fill = Vector3.Normalize(new Vector3(0.6f, 0.2f, -0.75f));

    private const float KeyStrength = 0.75f;
    private const float FillStrength = 0.35f;

    private Camera3D _camera = new() { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 45f, Projection = CameraProjection.Perspective };

    public void Draw(Camera camera, List<MeshRenderer> meshes)
    {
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

    private static void DrawMesh(MeshRenderer renderer, Vector3 eye)
    {
        var mesh = renderer.DrawnMesh;
        if (mesh is null)
        {
            return;
        }

        var m = renderer.MeshToWorld;
        var mirrored = Determinant3(m) < 0f;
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
