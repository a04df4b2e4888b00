using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Builds scenery templates from pieces. Every piece is a unit shape scaled to size, coloured in its vertices and
/// drawn with one shared material, so equal pieces share one mesh and draw together; its box collider follows the
/// scale. The item's root carries the grow item, the piece list and a solid box over the whole item.
/// </summary>
public sealed class SceneryKit
{
    public enum Shape
    {
        Box,
        Cylinder,
        Sphere,
        Cone,
        Pyramid,
        Prism,
    }

    /// <summary>Light pieces fly well clear of a disk's touch.</summary>
    public const float PieceMass = 0.35f;

    /// <summary>Wood is heavier: a saw that runs into a trunk or a plank strikes it hard enough to throw chips.</summary>
    public const float WoodPieceMass = 1.5f;

    public const float PieceReleaseImpulse = 0.6f;

    private readonly Dictionary<(Shape, Color), Mesh> _meshes = new();
    private readonly Material _material;
    private readonly Material[] _leaves;

    public SceneryKit(Runtime runtime)
    {
        _material = LitMaterials.Of(runtime).White;
        _leaves = TownMaterials.Of(runtime).Leaves;
    }

    public int PieceCount { get; private set; }

    /// <summary>A template root on <paramref name="layer"/> with a grow item, a tree and a solid box of the given size.</summary>
    public SceneObject Item(string name, int layer, Vector3 boxCenter, Vector3 boxSize)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = layer;
        root.AddComponent<GrowItem>();
        root.AddComponent<Tree>();
        root.AddComponent<BoxCollider>(c =>
        {
            c.Center = boxCenter;
            c.Size = boxSize;
        });
        return root;
    }

    /// <summary>A piece under <paramref name="item"/>: a unit shape scaled to <paramref name="size"/>, with a box collider and a demolition body.</summary>
    public SceneObject Piece(SceneObject item, string name, Shape shape, Color color, Vector3 position, Vector3 size,
        bool wood = false, Vector3 eulerDegrees = default)
    {
        var piece = new SceneObject(name, item.Transform);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = size;
        if (eulerDegrees != Vector3.Zero) piece.Transform.LocalRotation = EulerMath.FromEuler(eulerDegrees);
        var mesh = MeshOf(shape, color);
        piece.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        piece.AddComponent<MeshRenderer>(r => r.SharedMaterial = _material);
        piece.AddComponent<BoxCollider>();
        piece.AddComponent<DemolitionBody>(d =>
        {
            d.Mass = wood ? WoodPieceMass : PieceMass;
            d.ActivationImpulse = PieceReleaseImpulse;
        });
        piece.AddComponent<SceneryPieceTumble>();
        if (wood) piece.AddComponent<Wood>();
        PieceCount++;
        return piece;
    }

    /// <summary>
    /// Makes a piece's leaves follow the season: each town draws it with its own leaves material (the summer town
    /// with the shared one, the autumn town with leaves turned orange).
    /// </summary>
    public void Seasonal(SceneObject piece)
    {
        var renderer = piece.GetComponent<MeshRenderer>()!;
        piece.AddComponent<MaterialSelector>(m =>
        {
            m.Materials = [.. _leaves];
            m.MeshRenderer = renderer;
        });
    }

    public Mesh MeshOf(Shape shape, Color color)
    {
        if (_meshes.TryGetValue((shape, color), out var mesh)) return mesh;
        mesh = shape switch
        {
            Shape.Box => Meshes.Box(Vector3.One, color),
            Shape.Cylinder => Meshes.Cylinder(0.5f, 1f, 10, color),
            Shape.Sphere => Meshes.Sphere(0.5f, 5, 8, color),
            Shape.Cone => Meshes.Cone(0.5f, 1f, 8, color),
            Shape.Pyramid => Meshes.Cone(0.71f, 1f, 4, color),
            _ => Prism(color),
        };
        _meshes[(shape, color)] = mesh;
        return mesh;
    }

    /// <summary>A unit gable roof: the ridge runs along X at the top, the eaves along the bottom edges at ±Z.</summary>
    private static Mesh Prism(Color color)
    {
        var b = new MeshBuilder();
        var side = MeshBuilder.Shade(color, 0.9f);
        var low = MeshBuilder.Shade(color, 0.7f);
        Vector3 l0 = new(-0.5f, -0.5f, -0.5f), l1 = new(-0.5f, -0.5f, 0.5f), lt = new(-0.5f, 0.5f, 0f);
        Vector3 r0 = new(0.5f, -0.5f, -0.5f), r1 = new(0.5f, -0.5f, 0.5f), rt = new(0.5f, 0.5f, 0f);
        // The slope facing the camera is the bright one; the far slope and the gables are shaded as if in the lee.
        Outward(b, color, l0, lt, rt, r0);
        Outward(b, MeshBuilder.Shade(color, 0.8f), l1, r1, rt, lt);
        Outward(b, side, l0, l1, lt);
        Outward(b, side, r0, rt, r1);
        Outward(b, low, l0, r0, r1, l1);
        return b.ToMesh("roof");
    }

    /// <summary>Adds a flat face, turned so that it faces away from the shape's centre.</summary>
    private static void Outward(MeshBuilder b, Color color, params Vector3[] p)
    {
        var centroid = Vector3.Zero;
        foreach (var v in p) centroid += v;
        centroid /= p.Length;
        var n = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
        if (Vector3.Dot(n, centroid) < 0f) Array.Reverse(p);
        if (p.Length == 3) b.AddTriangle(p[0], p[1], p[2], color);
        else b.AddQuad(p[0], p[1], p[2], p[3], color);
    }
}
