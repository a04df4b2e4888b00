using System.Numerics;

namespace Ripsaw.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, vertex colours, optional texture coordinates and indices, split into
/// sub-meshes (one per material). The renderer uploads it and uploads again whenever <see cref="Version"/> changes.
/// Triangles are wound so that (b − a) × (c − a) points out of the surface.
/// </summary>
public sealed class Mesh
{
    private SubMesh[] _subMeshes = Array.Empty<SubMesh>();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Color[] Colors { get; private set; } = Array.Empty<Color>();
    public Vector2[]? TexCoords { get; private set; }
    public int[] Indices { get; private set; } = Array.Empty<int>();
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;

    public void SetData(Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices, Vector2[]? texCoords = null,
        SubMesh[]? subMeshes = null)
    {
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException("Normals and colours need one entry per vertex.");
        if (texCoords is not null && texCoords.Length != vertices.Length)
            throw new ArgumentException("Texture coordinates need one entry per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.");
        if (vertices.Length > ushort.MaxValue + 1) throw new ArgumentException("A mesh holds at most 65536 vertices.");
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        TexCoords = texCoords;
        Indices = indices;
        _subMeshes = subMeshes ?? new[] { new SubMesh(0, indices.Length) };
        RecalculateBounds();
        Version++;
    }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
