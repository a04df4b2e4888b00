/*
 * Keeps one uploaded GpuMesh per engine mesh object, holding one Raylib mesh for each sub-mesh.
 * Get returns the stored upload while its version matches, and otherwise has Upload build a new
 * one; Release and Dispose unload what is stored. Uploads share the scratch in _remap and _used,
 * so they must run one at a time. KeepSpares stocks empty one-part holders, which Upload takes
 * before allocating its own.
 */
using Raylib_cs;
using EngineMesh = Ripsaw.Engine.Rendering.Mesh;

namespace Ripsaw.Render.Rendering;

/// <summary>Uploads engine meshes on first use and again when their version changes.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity: a mesh keeps its entry when its contents change, and only the
    /// version tells that the upload is stale.
    /// </summary>
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    // Scratch of an upload, kept: a mesh that first shows in a match is uploaded without making garbage beyond its own.
    private int[] _remap = new int[256];
    private readonly List<int> _used = new(256);

    // Uploads of one part kept made, for meshes first drawn in a match (the twin marks' rings, made as it starts).
    private const int SpareUploads = 32;
    private readonly Stack<GpuMesh> _spares = new(SpareUploads);

    /// <summary>Makes spare uploads and room for them again (while a town loads, never in a match).</summary>
    public void KeepSpares()
    {
        while (_spares.Count < SpareUploads) _spares.Push(new GpuMesh(new Raylib_cs.Mesh[1], -1));
        _meshes.EnsureCapacity(_meshes.Count + SpareUploads);
    }

    public int Count => _meshes.Count;

    public GpuMesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version) return gpu;
        // Null on a miss, the outdated upload on a version change; a GpuMesh handed out before
        // that change is unloaded here.
        gpu?.Dispose();
        gpu = Upload(mesh);
        _meshes[mesh] = gpu;
        return gpu;
    }

    public void Release(EngineMesh mesh)
    {
        if (!_meshes.Remove(mesh, out var gpu)) return;
        gpu.Dispose();
    }

    private unsafe GpuMesh Upload(EngineMesh mesh)
    {
        var subs = mesh.SubMeshes;
        // A spare's array has exactly one slot, so only a mesh with a single sub-mesh can take it.
        var spare = subs.Count == 1 && _spares.Count > 0 ? _spares.Pop() : null;
        var parts = spare?.Parts ?? new Raylib_cs.Mesh[subs.Count];
        if (_remap.Length < mesh.VertexCount) _remap = new int[mesh.VertexCount];
        var remap = _remap;
        var used = _used;
        for (var s = 0; s < subs.Count; s++)
        {
            // -1 marks a vertex this sub-mesh has not used yet; the array may be longer than this
            // mesh needs.
            Array.Fill(remap, -1, 0, mesh.VertexCount);
            used.Clear();
            var sub = subs[s];
            for (var i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++)
            {
                var v = mesh.Indices[i];
                if (remap[v] >= 0) continue;
                // Vertices are renumbered by first use: indices 7, 9, 7, 4 give used = 7, 9, 4 and
                // are written as 0, 1, 0, 2.
                remap[v] = used.Count;
                used.Add(v);
            }
            var m = new Raylib_cs.Mesh
            {
                VertexCount = used.Count,
                TriangleCount = sub.IndexCount / 3,
            };
            // Raylib's own allocator is needed because UnloadMesh frees these arrays.
            m.Vertices = (float*)Raylib.MemAlloc((uint)(used.Count * 3 * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(used.Count * 3 * sizeof(float)));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(used.Count * 2 * sizeof(float)));
            m.Colors = (byte*)Raylib.MemAlloc((uint)(used.Count * 4));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, sub.IndexCount) * sizeof(ushort)));
            for (var k = 0; k < used.Count; k++)
            {
                var src = used[k];
                var p = mesh.Vertices[src];
                var n = mesh.Normals[src];
                m.Vertices[k * 3] = p.X;
                m.Vertices[k * 3 + 1] = p.Y;
                m.Vertices[k * 3 + 2] = p.Z;
                m.Normals[k * 3] = n.X;
                m.Normals[k * 3 + 1] = n.Y;
                m.Normals[k * 3 + 2] = n.Z;
                var uv = mesh.TexCoords is { } t ? t[src] : default;
                m.TexCoords[k * 2] = uv.X;
                m.TexCoords[k * 2 + 1] = uv.Y;
                var c = mesh.Colors[src].ToRgba32();
                // Red is the lowest byte: 0xFF336699 is stored as 99, 66, 33, FF.
                m.Colors[k * 4] = (byte)c;
                m.Colors[k * 4 + 1] = (byte)(c >> 8);
                m.Colors[k * 4 + 2] = (byte)(c >> 16);
                m.Colors[k * 4 + 3] = (byte)(c >> 24);
            }
            for (var i = 0; i < sub.IndexCount; i++) m.Indices[i] = (ushort)remap[mesh.Indices[sub.IndexStart + i]];
            Raylib.UploadMesh(ref m, false);
            // Mesh is a struct, so it is copied only after UploadMesh has written its buffer ids.
            parts[s] = m;
        }
        if (spare is null) return new GpuMesh(parts, mesh.Version);
        // Left at -1, the version would not match and the next Get would upload again.
        spare.Version = mesh.Version;
        return spare;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Dispose();
        _meshes.Clear();
    }
}
