/*
 * Gathers vertices, normals, colours and indices in growing lists that ToMesh copies into a mesh.
 * The three vertex lists stay in step because AddVertex alone appends to them, and indices count
 * from the start of the whole builder, not of a shape. Each shape therefore notes its first vertex
 * before linking triangles. EndSubMesh cuts the index list into ranges between shapes. Nothing is
 * cleared by ToMesh, so later shapes add to what is already there.
 */
using System.Numerics;

namespace Ripsaw.Engine.Rendering;

/// <summary>
/// Collects flat-shaded or smooth primitives into one mesh. Every Add method takes the shape's centre and, where
/// it matters, a rotation, so that a model can be built of several parts.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<SubMesh> _subMeshes = new();
    /// <summary>
    /// First index not yet covered by a closed sub-mesh.
    /// </summary>
    private int _subMeshStart;

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    /// <summary>
    /// Indices are not range-checked, and their order decides which way the face points: (b − a) ×
    /// (c − a) must point outward.
    /// </summary>
    public void AddTriangleIndices(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle; its normal is (b − a) × (c − a).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // The corners must not lie on one line: the cross product would be zero and normalizing it
        // gives NaN. Corners are not shared between faces, so each face keeps its own flat normal.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddTriangleIndices(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d in order; its normal is (b − a) × (c − a).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => AddQuad(a, b, c, d, color, color);

    /// <summary>A flat quad whose first edge (a, b) takes <paramref name="colorAB"/> and the other <paramref name="colorCD"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colorAB, Color colorCD)
    {
        // Only a, b and c set the normal, so d must lie in their plane for the shading to fit.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = AddVertex(a, n, colorAB);
        AddVertex(b, n, colorAB);
        AddVertex(c, n, colorCD);
        AddVertex(d, n, colorCD);
        AddTriangleIndices(i, i + 1, i + 2);
        AddTriangleIndices(i, i + 2, i + 3);
    }

    public void AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.Identity, color);

    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        // Turns corner signs of −1 or 1 into a point: scaled by the half size, rotated about the
        // box's centre, then moved there. Top and bottom thus mean the box's own, before rotation.
        Vector3 P(float x, float y, float z) => center + QuaternionRotation.Rotate(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        // Sides are shaded a touch darker toward the bottom, which reads as contact shadow from above.
        var low = Shade(color, 0.86f);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color); // top
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), low); // bottom
        // Each side lists its upper edge first, because AddQuad gives the first two corners the
        // full colour and the last two the darker one.
        AddQuad(P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), P(-1, -1, -1), color, low); // -z
        AddQuad(P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), P(1, -1, 1), color, low); // +z
        AddQuad(P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), P(-1, -1, 1), color, low); // -x
        AddQuad(P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), P(1, -1, -1), color, low); // +x
    }

    /// <summary>An upright cylinder (axis +Y) or a frustum when the radii differ; smooth sides, flat caps.</summary>
    public void AddCylinder(Vector3 center, float bottomRadius, float topRadius, float height, int segments, Color color,
        bool caps = true) => AddCylinder(center, bottomRadius, topRadius, height, segments, Quaternion.Identity, color, caps);

    public void AddCylinder(Vector3 center, float bottomRadius, float topRadius, float height, int segments,
        Quaternion rotation, Color color, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var hy = height * 0.5f;
        var low = Shade(color, 0.86f);
        // Tilts the side normals to stand square to a tapering wall: radii 2 and 1 over height 2
        // give 0.5, so the normal rises 0.5 for each 1 outward. The lower limit on height avoids
        // dividing by zero.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-5f);
        Vector3 P(Vector3 local) => center + QuaternionRotation.Rotate(local, rotation);
        Vector3 N(Vector3 local) => Vector3.Normalize(QuaternionRotation.Rotate(local, rotation));
        var start = _vertices.Count;
        // Runs one step past the last segment, repeating the first column, so the triangles below
        // can use column i + 1 without wrapping. Three segments make 8 vertices, bottom and top
        // alternating.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            var n = N(new Vector3(c, slope, s));
            AddVertex(P(new Vector3(c * bottomRadius, -hy, s * bottomRadius)), n, low);
            AddVertex(P(new Vector3(c * topRadius, hy, s * topRadius)), n, color);
        }
        for (var i = 0; i < segments; i++)
        {
            var b0 = start + i * 2;
            var t0 = b0 + 1;
            var b1 = b0 + 2;
            var t1 = b0 + 3;
            AddTriangleIndices(b0, t0, t1);
            AddTriangleIndices(b0, t1, b1);
        }
        if (!caps) return;
        // Caps get their own vertices because their normals differ from the sides'. A zero radius,
        // as at a cone's tip, needs none.
        if (topRadius > 0f) AddDiscFan(P(new Vector3(0, hy, 0)), topRadius, segments, rotation, color, true);
        if (bottomRadius > 0f) AddDiscFan(P(new Vector3(0, -hy, 0)), bottomRadius, segments, rotation, low, false);
    }

    /// <summary>A flat disc in the XZ plane, facing +Y (or −Y when <paramref name="up"/> is false).</summary>
    public void AddDiscFan(Vector3 center, float radius, int segments, Quaternion rotation, Color color, bool up)
    {
        var n = Vector3.Normalize(QuaternionRotation.Rotate(up ? Vector3.UnitY : -Vector3.UnitY, rotation));
        var c0 = AddVertex(center, n, color);
        // The segment count is used as given here, so a direct caller must pass at least 3.
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
            AddVertex(center + QuaternionRotation.Rotate(new Vector3(c * radius, 0, s * radius), rotation), n, color);
        }
        for (var i = 0; i < segments; i++)
        {
            // Rim points run from +X toward +Z, an order whose cross product points to −Y, so the
            // upward disc swaps the last two indices.
            if (up) AddTriangleIndices(c0, c0 + 2 + i, c0 + 1 + i);
            else AddTriangleIndices(c0, c0 + 1 + i, c0 + 2 + i);
        }
    }

    /// <summary>A flat ring in the XZ plane facing +Y.</summary>
    public void AddRing(Vector3 center, float innerRadius, float outerRadius, int segments, Color inner, Color outer)
    {
        var start = _vertices.Count;
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
            AddVertex(center + new Vector3(c * innerRadius, 0, s * innerRadius), Vector3.UnitY, inner);
            AddVertex(center + new Vector3(c * outerRadius, 0, s * outerRadius), Vector3.UnitY, outer);
        }
        for (var i = 0; i < segments; i++)
        {
            // Inner points sit at even offsets and outer ones at odd, so i0 + 2 and i0 + 3 are the
            // next pair round.
            var i0 = start + i * 2;
            AddTriangleIndices(i0, i0 + 3, i0 + 1);
            AddTriangleIndices(i0, i0 + 2, i0 + 3);
        }
    }

    public void AddSphere(Vector3 center, float radius, int rings, int segments, Color color)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var start = _vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            // Goes from the +Y pole at ring 0 to the −Y pole at the last ring.
            var phi = MathF.PI * r / rings;
            var (sp, cp) = MathF.SinCos(phi);
            for (var s = 0; s <= segments; s++)
            {
                var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
                var n = new Vector3(sp * ct, cp, sp * st);
                // Shading falls with height: 1 at the top, 0.91 at the equator and 0.82 at the
                // bottom.
                AddVertex(center + n * radius, n, Shade(color, 0.82f + 0.18f * (cp * 0.5f + 0.5f)));
            }
        }
        // Each ring holds one extra vertex for the repeated seam, so with 8 segments the vertex
        // below a is a + 9.
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * row + s;
                var b = a + row;
                // Beside a pole, one of the two triangles has no area, as all of that ring's
                // vertices coincide there.
                AddTriangleIndices(a, a + 1, b + 1);
                AddTriangleIndices(a, b + 1, b);
            }
        }
    }

    /// <summary>Closes the current index range as a sub-mesh; the next shapes go to a new one.</summary>
    public void EndSubMesh()
    {
        // With nothing added since the last call this files an empty range, which still takes a
        // place in the sub-mesh order that materials are matched to.
        _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
        _subMeshStart = _indices.Count;
    }

    public Mesh ToMesh(string name)
    {
        // Works on a copy, so the open range goes into this mesh without being closed in the
        // builder. An empty builder still yields one empty sub-mesh.
        var subs = new List<SubMesh>(_subMeshes);
        if (_indices.Count > _subMeshStart || subs.Count == 0) subs.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
        var mesh = new Mesh(name);
        // SetData throws when the builder holds more than 65536 vertices.
        mesh.SetData(_vertices.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray(), null, subs.ToArray());
        return mesh;
    }

    /// <summary>
    /// Scales red, green and blue without clamping and keeps alpha.
    /// </summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
