using System.Numerics;

namespace Ripsaw.Engine.Rendering;

/// <summary>Procedural meshes of the game's low-poly look. Sizes are in world units; every mesh is centred on its origin.</summary>
public static class Meshes
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, color ?? Color.White);
        return b.ToMesh("box");
    }

    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, radius, radius, height, segments, color ?? Color.White);
        return b.ToMesh("cylinder");
    }

    public static Mesh Cone(float radius, float height, int segments = 12, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, radius, 0f, height, segments, color ?? Color.White);
        return b.ToMesh("cone");
    }

    public static Mesh Sphere(float radius, int rings = 8, int segments = 12, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, rings, segments, color ?? Color.White);
        return b.ToMesh("sphere");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into a grid of <paramref name="cells"/> squares a side.</summary>
    public static Mesh Plane(float width, float depth, int cells = 1, Color? color = null)
    {
        var c = color ?? Color.White;
        return Plane(width, depth, cells, (_, _) => c, "plane");
    }

    /// <summary>
    /// A plane whose vertex colours come from <paramref name="colorAt"/>, given each vertex's place across the plane
    /// (0..1 along X, then along Z), in order from the −X −Z corner.
    /// </summary>
    public static Mesh Plane(float width, float depth, int cells, Func<float, float, Color> colorAt, string name)
    {
        var b = new MeshBuilder();
        cells = Math.Max(1, cells);
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.AddVertex(new Vector3(-width / 2 + width * u, 0, -depth / 2 + depth * v), Vector3.UnitY, colorAt(u, v));
            }
        }
        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = z * row + x;
                b.AddTriangleIndices(i, i + row, i + row + 1);
                b.AddTriangleIndices(i, i + row + 1, i + 1);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A flat ring facing +Y; with an inner radius of 0 it is a disc (the blob shadow's mesh).</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 32, Color? inner = null, Color? outer = null)
    {
        var b = new MeshBuilder();
        b.AddRing(Vector3.Zero, innerRadius, outerRadius, segments, inner ?? Color.White, outer ?? inner ?? Color.White);
        return b.ToMesh("ring");
    }

    /// <summary>
    /// A saw blade lying in the XZ plane, spinning about +Y: steel body, coloured rim, hub and <paramref name="teeth"/>
    /// raked teeth. The vertex alpha marks where the blade glows when hot (1 on the teeth and the rim edge).
    /// The outer tooth tips reach <paramref name="radius"/>.
    /// </summary>
    public static Mesh SawBlade(float radius = 0.5f, int teeth = 16, float thickness = 0.06f, Color? rim = null,
        Color? body = null)
    {
        var steel = (body ?? new Color(0.78f, 0.8f, 0.84f)).WithAlpha(0f);
        var rimColor = (rim ?? new Color(0.95f, 0.3f, 0.25f)).WithAlpha(0.35f);
        var hub = new Color(0.35f, 0.37f, 0.42f, 0f);
        var toothColor = new Color(0.9f, 0.91f, 0.94f, 1f);
        var bodyRadius = radius * 0.82f;
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, bodyRadius, bodyRadius, thickness, 24, rimColor);
        b.AddDiscFan(new Vector3(0, thickness * 0.5f + 0.004f, 0), bodyRadius * 0.74f, 20, Quaternion.Identity, steel, true);
        b.AddDiscFan(new Vector3(0, -thickness * 0.5f - 0.004f, 0), bodyRadius * 0.74f, 20, Quaternion.Identity, steel, false);
        b.AddCylinder(Vector3.Zero, bodyRadius * 0.22f, bodyRadius * 0.22f, thickness * 1.8f, 8, hub);
        var hy = thickness * 0.5f;
        for (var i = 0; i < teeth; i++)
        {
            var a0 = i * MathF.Tau / teeth;
            var a1 = (i + 0.85f) * MathF.Tau / teeth;
            var tip = (i + 0.2f) * MathF.Tau / teeth;
            var p0 = Polar(a0, bodyRadius * 0.98f);
            var p1 = Polar(a1, bodyRadius * 0.98f);
            var pt = Polar(tip, radius);
            var up = new Vector3(0, hy, 0);
            // Top and bottom faces of the tooth, then its two sides.
            b.AddTriangle(p0 + up, p1 + up, pt + up, toothColor);
            b.AddTriangle(p0 - up, pt - up, p1 - up, toothColor);
            b.AddQuad(pt + up, pt - up, p0 - up, p0 + up, toothColor);
            b.AddQuad(p1 + up, p1 - up, pt - up, pt + up, toothColor);
        }
        return b.ToMesh("saw-blade");
    }

    /// <summary>
    /// A tuft of <paramref name="blades"/> tapered blades, darker at the root, height about 0.35. The blades are
    /// single triangles meant to be drawn from both sides (the foliage shader does), which keeps the tuft to
    /// three vertices a blade: thousands of tufts are drawn every frame.
    /// </summary>
    public static Mesh GrassTuft(Color? color = null, int blades = 3, int seed = 7)
    {
        var top = color ?? new Color(0.45f, 0.78f, 0.3f);
        var root = MeshBuilder.Shade(top, 0.55f);
        var rnd = new Random(seed);
        var b = new MeshBuilder();
        for (var i = 0; i < blades; i++)
        {
            var angle = (i + (float)rnd.NextDouble() * 0.5f) * MathF.Tau / blades;
            var (s, c) = MathF.SinCos(angle);
            var outward = new Vector3(c, 0, s);
            var side = new Vector3(-s, 0, c) * 0.045f;
            var basePos = outward * 0.05f;
            var height = 0.25f + (float)rnd.NextDouble() * 0.15f;
            var tip = basePos + outward * (0.08f + (float)rnd.NextDouble() * 0.06f) + new Vector3(0, height, 0);
            var n = Vector3.Normalize(Vector3.Cross(side, tip - basePos));
            AddBlade(b, basePos + side, basePos - side, tip, n, root, top);
        }
        return b.ToMesh("grass-tuft");
    }

    private static void AddBlade(MeshBuilder b, Vector3 a, Vector3 c, Vector3 tip, Vector3 normal, Color root, Color top)
    {
        // Normals lean up so blades catch the sun the way a lawn does from above.
        var n = Vector3.Normalize(normal + Vector3.UnitY * 1.5f);
        var i = b.AddVertex(a, n, root);
        b.AddVertex(tip, n, top);
        b.AddVertex(c, n, root);
        b.AddTriangleIndices(i, i + 1, i + 2);
    }

    private static Vector3 Polar(float angle, float r)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector3(c * r, 0, s * r);
    }
}
