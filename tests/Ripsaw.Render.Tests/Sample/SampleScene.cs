/*
 * Builds a repeatable town in the runtime's active scene. Build runs the steps in order: light,
 * camera, ground, town, grass, disks and, if wanted, the HUD. Houses, trees and grass draw from
 * one seeded random generator, so adding, removing or reordering a draw changes what comes after
 * it for the same seed. Most of the fixed scenery goes through Piece, which scales a shared mesh
 * and counts the result, and Lit supplies one material per colour. The disks are put together
 * separately and are moved afterwards by SampleOrbit.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Render.Tests.Sample;

/// <summary>
/// A small town kept for tests and benchmarks: a lawn with roads, houses and trees built of pieces, 10,000 grass
/// tufts, ten saw disks with trails, shadows and names circling the streets, and a HUD.
/// </summary>
public sealed class SampleScene
{
    public const int GrassCount = 10_000;
    /// <summary>
    /// Keep this between 2 and the number of disk colours: BuildDisks divides by DiskCount - 1 and
    /// indexes the palette directly.
    /// </summary>
    public const int DiskCount = 10;
    public const float HalfSize = 50f;
    /// <summary>
    /// Roads lie on multiples of this in both directions, and the blocks of the town are centred
    /// halfway between them.
    /// </summary>
    public const float RoadSpacing = 20f;
    public const float RoadWidth = 3.6f;

    private readonly Random _random;
    /// <summary>
    /// The meshes are about one unit in size, so the scale passed to Piece is in effect the size of
    /// the finished part.
    /// </summary>
    private readonly Mesh _box = Meshes.Box(Vector3.One);
    private readonly Mesh _cylinder = Meshes.Cylinder(0.5f, 1f, 7);
    /// <summary>
    /// A four-sided base with radius 0.71 has sides of about 0.71 * 1.414 = 1.
    /// </summary>
    private readonly Mesh _pyramid = Meshes.Cone(0.71f, 1f, 4);
    private readonly Mesh _sphere = Meshes.Sphere(0.5f, 4, 7);
    private readonly Dictionary<Color, Material> _lit = new();

    private SampleScene(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>
    /// Null until BuildCamera has run, which Build does before it returns the scene.
    /// </summary>
    public Camera Camera { get; private set; } = null!;
    public List<SceneObject> Disks { get; } = new();
    /// <summary>
    /// Counts what Piece creates, grass included; the saws, trails and shadows of the disks are not
    /// in it.
    /// </summary>
    public int PieceCount { get; private set; }

    /// <summary>Builds the scene in the runtime's active scene; the camera looks at the town's centre.</summary>
    public static SampleScene Build(Runtime runtime, int seed = 7, bool withHud = true)
    {
        // The steps below create scene objects without naming a runtime, so this one has to be
        // current first.
        runtime.MakeCurrent();
        var scene = new SampleScene(seed);
        scene.BuildLight();
        scene.BuildCamera(new Vector3(0f, 0f, -4f), 60f, 20f);
        scene.BuildGround();
        scene.BuildTown();
        scene.BuildGrass();
        scene.BuildDisks();
        // The HUD takes nothing from the random generator, so a seed gives the same town with or
        // without it.
        if (withHud) SampleHud.Build(runtime);
        return scene;
    }

    private void BuildLight()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(58f, -32f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Color(1f, 0.95f, 0.86f);
            l.Intensity = 0.62f;
            l.AmbientSky = new Color(0.56f, 0.6f, 0.68f);
            l.AmbientGround = new Color(0.38f, 0.36f, 0.34f);
        });
    }

    /// <summary>
    /// Sets the camera back from the target against its own viewing direction, so the target stays
    /// in the centre of the view. With target (0, 0, -4), pitch 60 and distance 20 it stands at
    /// about (0, 17.3, -14). Another call adds a second camera object and points Camera at that
    /// one.
    /// </summary>
    public void BuildCamera(Vector3 target, float pitch, float distance)
    {
        var cam = new SceneObject("Main Camera");
        var rotation = EulerMath.FromEuler(pitch, 0f, 0f);
        cam.Transform.SetPositionAndRotation(target - Vector3.Transform(Vector3.UnitZ, rotation) * distance, rotation);
        Camera = cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 69.6f;
            c.BackgroundColor = Color.FromHex("#8FD3F4");
            c.FarClip = 200f;
        });
    }

    private void BuildGround()
    {
        // The plane is 120 on a side, which leaves 10 of lawn beyond the ends of the roads all
        // round.
        var ground = Piece("Ground", null, Meshes.Plane(HalfSize * 2f + 20f, HalfSize * 2f + 20f, 8), Lit(SamplePalette.Lawn),
            Vector3.Zero, Vector3.One);
        ground.Layer = 0;
        // Five roads each way, at -40, -20, 0, 20 and 40.
        for (var k = -2; k <= 2; k++)
        {
            var c = k * RoadSpacing;
            // The pavement is 1.2 wider than the road, so 0.6 shows on either side. Its top is at
            // 0.04 and the road's at 0.07; the difference keeps the road visible where the two
            // overlap, crossings included.
            Piece("Road", null, _box, Lit(SamplePalette.Pavement), new Vector3(c, 0.02f, 0), new Vector3(RoadWidth + 1.2f, 0.04f, HalfSize * 2f));
            Piece("Road", null, _box, Lit(SamplePalette.Pavement), new Vector3(0, 0.02f, c), new Vector3(HalfSize * 2f, 0.04f, RoadWidth + 1.2f));
            Piece("Road", null, _box, Lit(SamplePalette.Road), new Vector3(c, 0.05f, 0), new Vector3(RoadWidth, 0.04f, HalfSize * 2f));
            Piece("Road", null, _box, Lit(SamplePalette.Road), new Vector3(0, 0.05f, c), new Vector3(HalfSize * 2f, 0.04f, RoadWidth));
        }
    }

    private void BuildTown()
    {
        // Four by four blocks, with centres at -30, -10, 10 and 30 on each axis.
        for (var bx = -2; bx < 2; bx++)
        {
            for (var bz = -2; bz < 2; bz++)
            {
                var cx = (bx + 0.5f) * RoadSpacing;
                var cz = (bz + 0.5f) * RoadSpacing;
                // Two or three houses per block, trees in the gaps.
                var houses = 2 + _random.Next(2);
                for (var h = 0; h < houses; h++)
                {
                    // Centres the row of houses on the block: two stand at -2.75 and 2.75, three
                    // at -5.5, 0 and 5.5. Each is also shifted by up to 2 in z.
                    var offset = new Vector3((h - (houses - 1) * 0.5f) * 5.5f, 0f, (float)(_random.NextDouble() * 4 - 2));
                    BuildHouse(new Vector3(cx, 0, cz) + offset);
                }
                for (var t = 0; t < 3; t++)
                {
                    // Trees stand 5 to 7 from the block's centre in z, on alternating sides of the
                    // houses, and at most 7 from it in x. The pavement begins at 7.6, so trunks
                    // stay off it.
                    var p = new Vector3(cx + (float)(_random.NextDouble() * 14 - 7), 0, cz + (float)(_random.NextDouble() * 2 - 1) + (t % 2 == 0 ? 6f : -6f));
                    BuildTree(p);
                }
            }
        }
    }

    private void BuildHouse(Vector3 at)
    {
        var wall = Lit(SamplePalette.Walls[_random.Next(SamplePalette.Walls.Length)]);
        var roof = Lit(SamplePalette.Roofs[_random.Next(SamplePalette.Roofs.Length)]);
        var root = new SceneObject("House");
        root.Transform.Position = at;
        var w = 3.2f + (float)_random.NextDouble() * 1.2f;
        var d = 3f + (float)_random.NextDouble();
        var floors = 1 + _random.Next(2);
        const float floorHeight = 1.3f;
        for (var f = 0; f < floors; f++)
        {
            // Each floor is four boxes in a two by two pattern. With w = 4 their centres are at -1
            // and 1 and each is 1.98 wide, which leaves a seam of 0.02 between them.
            for (var i = 0; i < 2; i++)
            {
                for (var j = 0; j < 2; j++)
                {
                    var size = new Vector3(w / 2 - 0.02f, floorHeight - 0.02f, d / 2 - 0.02f);
                    var pos = new Vector3((i - 0.5f) * w / 2, floorHeight * (f + 0.5f), (j - 0.5f) * d / 2);
                    Piece("Wall", root.Transform, _box, wall, pos, size);
                }
            }
        }
        var top = floors * floorHeight;
        // The roof is 1.2 high, so raising its centre by 0.6 rests it on the top floor; the factor
        // 1.1 makes it larger than the walls.
        var roofPiece = Piece("Roof", root.Transform, _pyramid, roof, new Vector3(0, top + 0.6f, 0), new Vector3(w * 1.1f, 1.2f, d * 1.1f));
        roofPiece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // The front is the -Z side, from which Build's camera looks. The door's centre is 0.03
        // beyond the house's nominal depth, so most of its thickness stands out from the wall and
        // stays visible.
        Piece("Door", root.Transform, _box, Lit(Color.FromHex("#6B4F3A")), new Vector3(0, 0.45f, -d / 2 - 0.03f), new Vector3(0.6f, 0.9f, 0.08f));
        Piece("Window", root.Transform, _box, Lit(Color.FromHex("#BFE6FF")), new Vector3(-w / 4, floorHeight * 0.6f, -d / 2 - 0.03f), new Vector3(0.6f, 0.5f, 0.06f));
        Piece("Window", root.Transform, _box, Lit(Color.FromHex("#BFE6FF")), new Vector3(w / 4, floorHeight * 0.6f, -d / 2 - 0.03f), new Vector3(0.6f, 0.5f, 0.06f));
    }

    private void BuildTree(Vector3 at)
    {
        var root = new SceneObject("Tree");
        root.Transform.Position = at;
        var h = 1.4f + (float)_random.NextDouble() * 0.8f;
        // The centre is at half the height, which puts the foot of the trunk on the ground.
        Piece("Trunk", root.Transform, _cylinder, Lit(SamplePalette.Trunk), new Vector3(0, h * 0.5f, 0), new Vector3(0.35f, h, 0.35f));
        var crown = 1.6f + (float)_random.NextDouble() * 0.6f;
        // The crown starts slightly below the top of the trunk so that no gap shows: with h = 1.8
        // and crown = 2 its centre is at 2.5 and its underside at 1.6.
        Piece("Leaves", root.Transform, _sphere, Lit(SamplePalette.Leaves), new Vector3(0, h + crown * 0.35f, 0), new Vector3(crown, crown * 0.9f, crown));
        Piece("Leaves", root.Transform, _sphere, Lit(MeshBuilder.Shade(SamplePalette.Leaves, 1.15f)), new Vector3(0.3f, h + crown * 0.75f, -0.2f), new Vector3(crown * 0.7f, crown * 0.65f, crown * 0.7f));
    }

    private void BuildGrass()
    {
        // Two shades in the vertex colours and one material: each ground cell then merges into a single draw.
        var shades = new[] { Meshes.GrassTuft(SamplePalette.GrassA, seed: 7), Meshes.GrassTuft(SamplePalette.GrassB, seed: 11) };
        var grass = new Material(ShaderNames.Foliage, "grass");
        var parent = new SceneObject("Grass");
        var placed = 0;
        // Draws points until exactly GrassCount have been accepted; those near a road are dropped
        // without being counted. This ends only while there is open ground: from a RoadWidth of
        // 18.6 the road margins would cover everything.
        while (placed < GrassCount)
        {
            var x = (float)(_random.NextDouble() * 2 - 1) * HalfSize;
            var z = (float)(_random.NextDouble() * 2 - 1) * HalfSize;
            if (NearRoad(x) || NearRoad(z)) continue;
            var s = 0.8f + (float)_random.NextDouble() * 0.6f;
            // Every third tuft, starting with the first, takes the lighter shade.
            var tuft = Piece("Grass", parent.Transform, shades[placed % 3 == 0 ? 1 : 0], grass, new Vector3(x, 0, z), new Vector3(s));
            tuft.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)_random.NextDouble() * MathF.Tau);
            // Set once the tuft has its final position, scale and turn.
            tuft.GetComponent<MeshRenderer>()!.IsStatic = true;
            placed++;
        }
    }

    /// <summary>
    /// Measures the distance to the nearest multiple of RoadSpacing along one axis; the caller
    /// tests x and z because roads run both ways. The limit is 1.8 + 0.7 = 2.5, just past the
    /// pavement's edge at 2.4: 22 is 2 from the road at 20 and counts as near, 23 is 3 away and
    /// does not.
    /// </summary>
    private static bool NearRoad(float v)
    {
        var m = MathF.Abs(v - MathF.Round(v / RoadSpacing) * RoadSpacing);
        return m < RoadWidth * 0.5f + 0.7f;
    }

    private void BuildDisks()
    {
        var blade = Meshes.SawBlade(0.5f, 12, 0.07f, Color.White);
        // With an inner radius of 0 the ring is a full disc, white in the middle and fading to
        // transparent at the rim.
        var shadowMesh = Meshes.Ring(0f, 0.5f, 28, Color.White, Color.White.WithAlpha(0f));
        var saw = new Material(ShaderNames.Saw, "saw");
        var shadow = new Material(ShaderNames.Shadow, "blob shadow");
        var trailMaterial = new Material(ShaderNames.Trail, "trail");
        for (var i = 0; i < DiskCount; i++)
        {
            var color = SamplePalette.Disks[i];
            // Sizes repeat in fours: 1.2, 1.45, 1.7 and 1.95.
            var size = 1.2f + 0.25f * (i % 4);
            var disk = new SceneObject($"Disk {i + 1}");
            var model = new SceneObject("Saw", disk.Transform);
            model.Transform.LocalPosition = new Vector3(0, 0.35f * size, 0);
            model.Transform.LocalScale = new Vector3(size);
            model.AddComponent<MeshFilter>(f => f.Mesh = blade);
            var renderer = model.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { saw });
            // Colour and heat differ per disk, so they are set through the renderer's Material and
            // not on saw, which the disks have in common.
            renderer.Material.Color = Color.Lerp(color, Color.White, 0.35f);
            renderer.Material.SetFloat(ShaderProperty.Heat, i / (float)(DiskCount - 1));
            // Runs from 0 for the first disk to 1 for the last; the cast to float prevents an
            // integer division that would give 0 for all but the last.
            var heat = i / (float)(DiskCount - 1);
            // Goes from dark red to orange while the brightness grows from 1 to 2^1.5, about 2.83,
            // so the hottest disk's red is about 2.1, above the usual limit of 1.
            var glow = Color.Lerp(new Color(0.749f, 0f, 0f), new Color(0.749f, 0.451f, 0f), heat) * MathF.Pow(2f, 1.5f * heat);
            // Alpha is put back to 1 whatever the multiplication did to it.
            renderer.Material.SetColor(ShaderProperty.EmmisiveColor, glow with { A = 1f });

            var trailObject = new SceneObject("Trail", disk.Transform);
            trailObject.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
            trailObject.AddComponent<TrailRenderer>(t =>
            {
                t.Time = 0.8f;
                t.StartWidth = size * 0.94f * 0.8f;
                t.Material = trailMaterial;
                var g = t.ColorGradient;
                g.SetKeys(new[] { new GradientColorKey(color, 0f), new GradientColorKey(color, 1f) },
                    new[] { new GradientAlphaKey(0.7f, 0f), new GradientAlphaKey(0f, 1f) });
                // Assigned back after the change, so the new keys hold even if the getter hands
                // out a copy.
                t.ColorGradient = g;
            });

            var shadowObject = new SceneObject("Shadow", disk.Transform);
            // Just above the road's top at 0.07, so the road does not hide the shadow.
            shadowObject.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
            // The scale is 1.2 times the disk's size, so the soft rim reaches a little past the
            // blade.
            shadowObject.Transform.LocalScale = new Vector3(2f * size * 0.6f);
            shadowObject.AddComponent<MeshFilter>(f => f.Mesh = shadowMesh);
            var shadowRenderer = shadowObject.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { shadow });
            shadowRenderer.Material.SetFloat(ShaderProperty.ShadowIntensity, 0.75f);

            disk.AddComponent<WorldLabel>(l =>
            {
                l.Text = SampleNames.Get(i);
                l.Color = color;
                l.Offset = new Vector3(0, 1.1f + size * 0.5f, 0);
            });
            disk.AddComponent<SampleOrbit>(o =>
            {
                o.Center = new Vector3(0f, 0f, -4f);
                // Paths lie 1.3 apart, from a radius of 3 to 14.7, around the point the camera
                // looks at; the outer disks also turn faster.
                o.Radius = 3f + 1.3f * i;
                o.Speed = 0.35f + 0.05f * i;
                o.Phase = i * 1.3f;
                // Only the saw model spins. Turning the disk itself would turn its trail and
                // shadow as well.
                o.Blade = model.Transform;
            });
            Disks.Add(disk);
        }
    }

    /// <summary>
    /// Returns the one material kept for a colour, creating it on first use. Changing a returned
    /// material therefore changes all pieces of that colour.
    /// </summary>
    private Material Lit(Color c)
    {
        if (!_lit.TryGetValue(c, out var m))
        {
            m = new Material(ShaderNames.Lit) { Color = c };
            _lit[c] = m;
        }
        return m;
    }

    /// <summary>
    /// Position and scale are relative to the parent, or to the scene when parent is null. Mesh and
    /// material are passed in and shared between pieces, so neither should be altered for the sake
    /// of a single piece.
    /// </summary>
    private SceneObject Piece(string name, Transform? parent, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { material });
        PieceCount++;
        return o;
    }
}
