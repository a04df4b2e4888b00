/*
 * Checks generated meshes as geometry: winding, normals, bounds, vertex colours and sub-mesh
 * ranges. Triangles are read as three consecutive entries of Indices, each pointing into Vertices
 * and Normals, and the cross product of two edges tells which way a face looks. One test covers
 * transformed bounds, which need no mesh.
 */
using System.Numerics;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "cylinder", "cone", "sphere" };

    /// <summary>
    /// Any name other than the first three yields the sphere, so a new entry in ClosedShapes needs
    /// its own arm here or it silently tests the sphere again.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Meshes.Box(new Vector3(1, 2, 3)),
        "cylinder" => Meshes.Cylinder(0.5f, 1f, 12),
        "cone" => Meshes.Cone(0.5f, 1f, 9),
        _ => Meshes.Sphere(0.5f, 6, 10),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Convex_shapes_face_outward(string name)
    {
        // The renderer culls by winding: every triangle's (b − a) × (c − a) must point away from the centre.
        var mesh = Make(name);
        // The centre of the bounds lies inside a convex shape, which is what makes the direction
        // from it to a triangle count as outward. A concave shape could fail this test with
        // correct winding.
        var centre = mesh.Bounds.Center;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Triangles with almost no area have no usable direction, so they are passed over.
            if (n.LengthSquared() < 1e-12f) continue;
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{name}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(n, mesh.Normals[mesh.Indices[i]]) > 0f, $"{name}: triangle {i / 3} normal disagrees with winding");
        }
    }

    [Fact]
    public void Box_has_the_requested_bounds()
    {
        var mesh = Meshes.Box(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(-0.5f, -1f, -1.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), mesh.Bounds.Max);
        Assert.Equal(12, mesh.TriangleCount);
    }

    [Fact]
    public void Saw_blade_teeth_reach_the_radius_and_mark_where_it_glows()
    {
        var mesh = Meshes.SawBlade(0.5f, 16);
        // The blade lies flat in the XZ plane, so its radius is measured without Y.
        var reach = mesh.Vertices.Max(v => new Vector2(v.X, v.Z).Length());
        Assert.Equal(0.5f, reach, 3);
        Assert.Contains(mesh.Colors, c => c.A >= 0.99f);
        Assert.Contains(mesh.Colors, c => c.A <= 0.01f);
        // Top faces of the teeth face up, so the blade reads from above.
        Assert.Contains(Enumerable.Range(0, mesh.TriangleCount), t =>
        {
            var a = mesh.Vertices[mesh.Indices[t * 3]];
            var b = mesh.Vertices[mesh.Indices[t * 3 + 1]];
            var c = mesh.Vertices[mesh.Indices[t * 3 + 2]];
            var centroid = (a + b + c) / 3f;
            // Only triangles centred beyond 0.42 of the 0.5 radius count, which keeps the flat
            // inner disc from satisfying the check.
            return new Vector2(centroid.X, centroid.Z).Length() > 0.42f && Vector3.Cross(b - a, c - a).Y > 0f;
        });
    }

    [Fact]
    public void World_bounds_follow_scale_and_rotation()
    {
        var b = Bounds.FromCenterSize(Vector3.Zero, new Vector3(2, 1, 1));
        // Row-vector order: scale, then turn, then move. The size (2, 1, 1) doubles to (4, 2, 2),
        // and the quarter turn about Y swaps X and Z, giving 2 along X and 4 along Z.
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var w = b.Transformed(m);
        Assert.Equal(10f, w.Center.X, 4);
        Assert.Equal(2f, w.Size.X, 3);
        Assert.Equal(4f, w.Size.Z, 3);
    }

    [Fact]
    public void Sub_meshes_split_the_indices()
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, Color.White);
        builder.EndSubMesh();
        builder.AddBox(Vector3.UnitY, Vector3.One, Color.Red);
        // The second box is not closed by EndSubMesh; ToMesh must add the remaining indices as the
        // last range. A box has 12 triangles, hence 36 indices per part.
        var mesh = builder.ToMesh("two parts");
        Assert.Equal(2, mesh.SubMeshes.Count);
        Assert.Equal(new SubMesh(0, 36), mesh.SubMeshes[0]);
        Assert.Equal(new SubMesh(36, 36), mesh.SubMeshes[1]);
    }
}
