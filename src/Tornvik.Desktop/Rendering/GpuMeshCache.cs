using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using PlatformMesh = Tornvik.Platform.Meshes.Mesh;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// The platform's meshes as vertex buffers on the GPU, each uploaded on its first draw and again
/// when its <see cref="PlatformMesh.Version"/> moves on. Faces stay flat: every corner of a
/// triangle is its own vertex, with the triangle's outward normal in mesh space and, in the first
/// texture coordinate, the plane offset n · a of the triangle, so that the shader decides facing
/// alike for all three corners. A mesh's buffers are freed once the mesh itself is collected (the
/// cache holds it only weakly) and all of them at <see cref="Dispose"/>, which must come before
/// the window closes.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly ConditionalWeakTable<PlatformMesh, Entry> _byMesh = [];
    private readonly List<Entry> _entries = [];
    private int _collectionsSwept = -1;

    /// <summary>Meshes on the GPU now.</summary>
    public int Count => _entries.Count;

    /// <summary>Uploads made since the start, counting uploads again after a change.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The GPU copy of <paramref name="mesh"/> at its current version, uploading it if needed; false
    /// when it could not be uploaded (or has no triangles), and the caller draws it another way.
    /// </summary>
    public bool TryGet(PlatformMesh mesh, out Mesh gpu)
    {
        if (!_byMesh.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(mesh);
            _byMesh.Add(mesh, entry);
            _entries.Add(entry);
            Upload(entry, mesh);
        }
        else if (entry.Version != mesh.Version)
        {
            Unload(entry);
            Upload(entry, mesh);
        }

        gpu = entry.Gpu;
        return entry.Uploaded;
    }

    /// <summary>Frees the buffers of meshes that have been collected; called every frame, it looks only after a collection.</summary>
    public void Sweep()
    {
        // A mesh can only have gone if the collector ran since the last look.
        var collections = GC.CollectionCount(0);
        if (collections == _collectionsSwept)
        {
            return;
        }

        _collectionsSwept = collections;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (!entry.Owner.TryGetTarget(out _))
            {
                Unload(entry);
                _entries[i] = _entries[^1];
                _entries.RemoveAt(_entries.Count - 1);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries)
        {
            Unload(entry);
        }

        _entries.Clear();
        _byMesh.Clear();
    }

    private void Upload(Entry entry, PlatformMesh mesh)
    {
        entry.Version = mesh.Version;
        var triangles = mesh.TriangleCount;
        if (triangles == 0)
        {
            return;
        }

        var count = triangles * 3;
        var positions = new float[count * 3];
        var normals = new float[count * 3];
        var planes = new float[count * 2];
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < triangles; i++)
        {
            var a = v[t[i * 3]];
            var n = Vector3.Cross(v[t[(i * 3) + 1]] - a, v[t[(i * 3) + 2]] - a);
            var length = n.Length();
            n = length > 0f ? n / length : Vector3.Zero;
            var offset = Vector3.Dot(n, a);
            for (var k = 0; k < 3; k++)
            {
                var p = v[t[(i * 3) + k]];
                var j = (i * 3) + k;
                positions[j * 3] = p.X;
                positions[(j * 3) + 1] = p.Y;
                positions[(j * 3) + 2] = p.Z;
                normals[j * 3] = n.X;
                normals[(j * 3) + 1] = n.Y;
                normals[(j * 3) + 2] = n.Z;
                planes[j * 2] = offset;
            }
        }

        var gpu = new Mesh { VertexCount = count, TriangleCount = triangles };
        fixed (float* pp = positions)
        fixed (float* pn = normals)
        fixed (float* pt = planes)
        {
            gpu.Vertices = pp;
            gpu.Normals = pn;
            gpu.TexCoords = pt;
            Raylib.UploadMesh(ref gpu, false);
        }

        // The GPU has its copy; raylib must not free the managed arrays at unload.
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        entry.Gpu = gpu;
        entry.Uploaded = gpu.VaoId != 0;
        if (!entry.Uploaded)
        {
            Unload(entry);
            return;
        }

        Uploads++;
    }

    private static void Unload(Entry entry)
    {
        if (entry.Gpu.VboId != null || entry.Gpu.VaoId != 0)
        {
            Raylib.UnloadMesh(entry.Gpu);
        }

        entry.Gpu = default;
        entry.Uploaded = false;
    }

    private sealed class Entry(PlatformMesh owner)
    {
        public WeakReference<PlatformMesh> Owner { get; } = new(owner);

        public int Version { get; set; }

        public Mesh Gpu { get; set; }

        public bool Uploaded { get; set; }
    }
}
