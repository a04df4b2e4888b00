/*
 * Bakes a cell's static renderers into world-space meshes grouped by material. The caller asks
 * IsCurrent and, when it says no, calls Rebuild, which records the cell's version and each
 * member's materials for the next comparison, then feeds every submesh to a Builder for its
 * material. Parts holds the result and may list a material more than once, because a full Builder
 * is closed and a new one started.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using EngineMaterial = Ripsaw.Engine.Rendering.Material;
using EngineMesh = Ripsaw.Engine.Rendering.Mesh;

namespace Ripsaw.Render.Rendering;

/// <summary>
/// The static renderers of one ground cell merged into one world-space mesh per material. Software GL pays a
/// fixed cost per drawn instance, so a cell of sixty grass tufts drawn as one mesh is far cheaper than sixty
/// instances. Rebuilt when the cell's membership, a member's place or a member's materials change.
/// </summary>
internal sealed class StaticCellMeshes
{
    /// <summary>
    /// Static renderers with no mesh or materials are listed too, so that giving one materials
    /// later is noticed.
    /// </summary>
    private readonly List<(MeshRenderer Renderer, Material[] Materials, EngineMaterial? First)> _members = new();

    /// <summary>
    /// Stays -1 until the first Rebuild, so a cell with any other version counts as out of date.
    /// </summary>
    public int Version { get; private set; } = -1;
    public List<(EngineMaterial Material, EngineMesh Mesh)> Parts { get; } = new();

    public bool IsCurrent(RenderCell cell)
    {
        if (cell.Version != Version) return false;
        foreach (var (r, materials, first) in _members)
        {
            // Compares references, not contents: changing a value inside a material needs no
            // rebuild, as Parts keeps the material itself and the mesh holds only geometry.
            if (!ReferenceEquals(r.SharedMaterials, materials) || !ReferenceEquals(r.SharedMaterial, first)) return false;
        }
        return true;
    }

    /// <summary>Rebuilds the merged meshes; returns the old ones so their uploads can be released.</summary>
    public void Rebuild(RenderCell cell, List<EngineMesh> released)
    {
        foreach (var (_, mesh) in Parts) released.Add(mesh);
        Parts.Clear();
        _members.Clear();
        Version = cell.Version;
        // Grouped by identity, so two materials with equal values still get separate meshes.
        var groups = new Dictionary<EngineMaterial, Builder>(ReferenceEqualityComparer.Instance);
        foreach (var r in cell.Items)
        {
            if (!r.IsStatic) continue;
            _members.Add((r, r.SharedMaterials, r.SharedMaterial));
            var mesh = r.Mesh;
            var materials = r.SharedMaterials;
            if (mesh is null || materials.Length == 0) continue;
            var model = r.Transform.LocalToWorld;
            for (var part = 0; part < mesh.SubMeshes.Count; part++)
            {
                // Submeshes beyond the last material reuse it: three submeshes with two materials
                // take materials 0, 1 and 1.
                var material = materials[Math.Min(part, materials.Length - 1)];
                if (!groups.TryGetValue(material, out var builder))
                {
                    builder = new Builder();
                    groups[material] = builder;
                }
                // A refused Append has added nothing, so the full builder can be closed as it is
                // and the same submesh offered to a fresh one.
                if (!builder.Append(mesh, mesh.SubMeshes[part], model))
                {
                    Parts.Add((material, builder.ToMesh()));
                    builder = new Builder();
                    groups[material] = builder;
                    builder.Append(mesh, mesh.SubMeshes[part], model);
                }
            }
        }
        foreach (var (material, builder) in groups)
        {
            if (builder.IsEmpty) continue;
            Parts.Add((material, builder.ToMesh()));
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _indices = new();

        public bool IsEmpty => _indices.Count == 0;

        public bool Append(EngineMesh mesh, SubMesh sub, in Matrix4x4 model)
        {
            // Keeps every index within 16 bits, the index size of Raylib meshes: 60,000 vertices
            // plus 6,000 would pass 65,535 and are refused. The mesh's whole vertex list counts
            // for each submesh appended.
            if (_positions.Count + mesh.VertexCount > ushort.MaxValue) return false;
            Matrix4x4.Invert(model, out var inverse);
            // The inverse transpose keeps normals perpendicular under uneven scale.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var start = _positions.Count;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                _positions.Add(Vector3.Transform(mesh.Vertices[i], model));
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                // A zero or NaN normal, as a transform flattened to zero scale produces, fails
                // this test and points up instead.
                _normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
                _colors.Add(mesh.Colors[i]);
            }
            // Shifts indices past the vertices already merged: index 3 of a mesh starting at 100
            // becomes 103.
            for (var i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++) _indices.Add(start + mesh.Indices[i]);
            return true;
        }

        public EngineMesh ToMesh()
        {
            var m = new EngineMesh("static cell");
            m.SetData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());
            return m;
        }
    }
}
