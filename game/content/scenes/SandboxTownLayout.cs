/*
 * Places scenery by random trial: each step proposes a spot, and TryPlace accepts or refuses it by
 * comparing circles on the ground plane. Place is the way in; it runs roads, houses and street
 * items, greens, then grass, and the order matters because later steps avoid what earlier ones
 * recorded in the shared list of taken circles. All steps draw from one seeded generator, so
 * adding, removing or reordering a draw changes everything laid after it.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Lays a small town into the current scene around the origin: two crossing roads, houses facing them, street
/// items on the pavements, a few parked cars, trees and bushes behind the houses, and a grass field on the open
/// lawn. The same seed lays the same town.
/// </summary>
public sealed class SandboxTownLayout
{
    public const float RoadHalfWidth = 1.7f;
    public const float PavementWidth = 1.1f;
    /// <summary>
    /// Measured from the edge of an item's circle, not from its centre.
    /// </summary>
    public const float KeepClearMargin = 2f;
    public const int MaxHousesPerStrip = 2;
    public const int MaxStreetItemsPerStrip = 3;
    public const int MaxCars = 5;
    public const int MaxGreens = 26;

    private readonly SceneryTemplates _templates;
    private readonly Random _random;
    private readonly float _radius;
    private readonly IReadOnlyList<Vector3> _keepClear;
    /// <summary>
    /// Ground circles (X and Z) of the accepted items. Only TryPlace adds to it; roads and grass
    /// tufts are not recorded, and roads are kept free by OnRoad or by the offsets used along the
    /// strips.
    /// </summary>
    private readonly List<(Vector2 Center, float Radius)> _taken = new();
    private readonly Transform _itemsRoot;
    private readonly Transform _grassRoot;

    private SandboxTownLayout(SceneryTemplates templates, float radius, IReadOnlyList<Vector3> keepClear, int seed)
    {
        _templates = templates;
        _radius = radius;
        _keepClear = keepClear;
        _random = new Random(seed);
        _itemsRoot = new SceneObject("Town").Transform;
        _grassRoot = new SceneObject("Grass Field").Transform;
    }

    /// <summary>The cuttable items placed (grass not included), each a copy of a scenery template.</summary>
    public List<SceneObject> Items { get; } = new();

    public List<SceneObject> Grass { get; } = new();

    /// <summary>
    /// Places the town within <paramref name="radius"/> of the origin, leaving <paramref name="keepClear"/> points
    /// (spawn points, blocks already standing) free by a couple of units.
    /// </summary>
    public static SandboxTownLayout Place(Runtime runtime, SceneryTemplates templates, float radius,
        IReadOnlyList<Vector3>? keepClear = null, int seed = 11, int grassCount = 1500)
    {
        // Must come before the constructor, which already creates scene objects without being told
        // which runtime they belong to.
        runtime.MakeCurrent();
        var layout = new SandboxTownLayout(templates, radius, keepClear ?? Array.Empty<Vector3>(), seed);
        using (runtime.Batch())
        {
            layout.Roads(runtime);
            layout.HousesAndStreets();
            layout.Greens();
            layout.GrassField(grassCount);
        }
        return layout;
    }

    private void Roads(Runtime runtime)
    {
        var material = LitMaterials.Of(runtime).White;
        var length = _radius * 2f;
        var pavement = Meshes.Box(new Vector3(length, 0.03f, (RoadHalfWidth + PavementWidth) * 2f), SceneryPalette.Pavement);
        var road = Meshes.Box(new Vector3(length, 0.03f, RoadHalfWidth * 2f), SceneryPalette.Road);
        for (var i = 0; i < 2; i++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2f);
            // Kept just above the lawn and below the shadows (0.02) and direction rings (0.04) drawn on top of them.
            Flat("Pavement", pavement, material, new Vector3(0f, -0.009f, 0f), yaw);
            // The boxes are 0.03 thick, so the tops lie at 0.006 for pavements and at 0.012 and
            // 0.014 for the two roads. The 0.002 step keeps the roads from sharing one surface
            // where they cross.
            Flat("Road", road, material, new Vector3(0f, -0.003f + i * 0.002f, 0f), yaw);
        }
    }

    private void Flat(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject(name, _itemsRoot);
        o.Transform.SetPositionAndRotation(position, rotation);
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    /// <summary>Walks out along each side of both roads, alternating houses, street items and parked cars.</summary>
    private void HousesAndStreets()
    {
        // Counted over the whole town, so the first strips may use up the cars; houses and street
        // items are counted anew for each strip.
        var cars = 0;
        string[] streetKinds = [SceneryTemplates.LampPost, SceneryTemplates.Bench, SceneryTemplates.Bin, SceneryTemplates.Hydrant];
        for (var strip = 0; strip < 8; strip++)
        {
            // Four directions out from the crossing, two sides each: strips 0 and 1 run along +X,
            // on its +Z and -Z sides.
            var along = Axis(strip / 2);
            var side = strip % 2 == 0 ? 1f : -1f;
            var across = new Vector3(-along.Z, 0f, along.X) * side;
            var toRoad = -across;
            // Starts 5.3 to 7.3 units out, past the crossing street, whose pavement ends at 2.8.
            var distance = RoadHalfWidth + PavementWidth + 2.5f + (float)_random.NextDouble() * 2f;
            int houses = 0, street = 0;
            while (distance < _radius)
            {
                // Once the strip has its houses, the short circuit also skips the random draw, so
                // changing the cap shifts every later draw.
                if (houses < MaxHousesPerStrip && _random.NextDouble() < 0.6)
                {
                    var house = _templates.Get(PickHouse(), _random.Next(8));
                    BoxOf(house, out var w, out var d);
                    // The width runs along the road and the depth away from it, so the front
                    // stands 0.6 behind the pavement: a house 4 deep is centred 5.4 from the
                    // road's middle line.
                    var center = along * (distance + w * 0.5f) + across * (RoadHalfWidth + PavementWidth + 0.6f + d * 0.5f);
                    if (TryPlace(house, center, YawFacing(toRoad))) houses++;
                    // Advances even when the house was refused; otherwise the same spot would be
                    // tried again.
                    distance += w + 1.5f + (float)_random.NextDouble() * 2f;
                }
                else
                {
                    distance += 2.5f;
                }
                if (street < MaxStreetItemsPerStrip)
                {
                    var kind = streetKinds[_random.Next(streetKinds.Length)];
                    var item = _templates.Get(kind);
                    // The distance has already moved on, so this falls in the gap after the house:
                    // 0.7 to 2.7 units past its end, in the middle of the pavement.
                    var center = along * (distance - 0.8f) + across * (RoadHalfWidth + PavementWidth * 0.5f);
                    if (TryPlace(item, center, YawFacing(toRoad))) street++;
                }
                if (cars < MaxCars && _random.NextDouble() < 0.2)
                {
                    var car = _templates.Get(SceneryTemplates.Car, _random.Next(8));
                    var center = along * (distance + 1.5f) + across * (RoadHalfWidth - 0.7f);
                    if (TryPlace(car, center, YawAlong(along))) cars++;
                }
            }
        }
    }

    private void Greens()
    {
        var placed = 0;
        // The cap on attempts ends the loop when the lawn is too full to reach the target, so
        // fewer greens may be placed.
        for (var attempt = 0; attempt < 400 && placed < MaxGreens; attempt++)
        {
            var roll = _random.NextDouble();
            var name = roll < 0.4 ? SceneryTemplates.TreeRound
                : roll < 0.65 ? SceneryTemplates.TreePine
                : roll < 0.88 ? SceneryTemplates.Bush
                : SceneryTemplates.Fence;
            var template = _templates.Get(name, _random.Next(4));
            var p = RandomPointInDisc(_radius - 1.5f);
            // Keeps centres at least 4 units from both road axes (1.7 + 1.1 + 1.2).
            if (OnRoad(p, 1.2f)) continue;
            if (TryPlace(template, p, (float)_random.NextDouble() * 360f)) placed++;
        }
    }

    private void GrassField(int count)
    {
        // Six tries per tuft at most, 9000 for 1500 tufts; a crowded lawn simply ends up with
        // fewer.
        for (var attempt = 0; attempt < count * 6 && Grass.Count < count; attempt++)
        {
            var p = RandomPointInDisc(_radius - 0.5f);
            // Tufts avoid streets and placed items, but not each other or the keep-clear points,
            // so grass also grows where disks spawn.
            if (OnRoad(p, 0.3f) || Overlaps(p, 0.3f)) continue;
            var template = _templates.Get(SceneryTemplates.GrassTuft, _random.Next(2));
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)_random.NextDouble() * MathF.Tau);
            var tuft = template.Runtime.Instantiate(template, _grassRoot, p, rotation);
            tuft.Transform.LocalScale = new Vector3(0.8f + (float)_random.NextDouble() * 0.5f);
            Grass.Add(tuft);
        }
    }

    private bool TryPlace(SceneObject template, Vector3 center, float yawDegrees)
    {
        BoxOf(template, out var w, out var d);
        // Half the footprint's diagonal, so the circle covers the box at any yaw: a 3 by 4 box
        // reaches 2.5 and needs its centre 4.5 from each keep-clear point. Long thin items
        // therefore claim more room than they fill.
        var reach = 0.5f * MathF.Sqrt(w * w + d * d);
        if (new Vector2(center.X, center.Z).Length() + reach > _radius) return false;
        if (Overlaps(center, reach)) return false;
        foreach (var keep in _keepClear)
        {
            if (Vector2.Distance(new Vector2(center.X, center.Z), new Vector2(keep.X, keep.Z)) < reach + KeepClearMargin) return false;
        }
        var copy = template.Runtime.Instantiate(template, _itemsRoot, center with { Y = 0f },
            EulerMath.FromEuler(0f, yawDegrees, 0f));
        // Recorded only on success; a refused item leaves no trace and callers don't count it.
        _taken.Add((new Vector2(center.X, center.Z), reach));
        Items.Add(copy);
        return true;
    }

    private bool Overlaps(Vector3 p, float reach)
    {
        var c = new Vector2(p.X, p.Z);
        foreach (var (center, radius) in _taken)
        {
            // Leaves at least 0.3 between circles.
            if (Vector2.Distance(c, center) < radius + reach + 0.3f) return true;
        }
        return false;
    }

    private static bool OnRoad(Vector3 p, float margin)
    {
        var half = RoadHalfWidth + PavementWidth + margin;
        // Either test is enough, which makes the blocked area a cross along both axes, whatever
        // the road length.
        return MathF.Abs(p.X) < half || MathF.Abs(p.Z) < half;
    }

    private Vector3 RandomPointInDisc(float radius)
    {
        // The square root spreads points evenly by area: a draw of 0.25 gives half the radius, and
        // that inner disc holds a quarter of the area. Without it, points would crowd the centre.
        var r = radius * MathF.Sqrt((float)_random.NextDouble());
        var a = (float)_random.NextDouble() * MathF.Tau;
        return new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
    }

    private string PickHouse()
    {
        var roll = _random.NextDouble();
        return roll < 0.45 ? SceneryTemplates.HouseSmall : roll < 0.85 ? SceneryTemplates.HouseMedium : SceneryTemplates.HouseLarge;
    }

    private static Vector3 Axis(int index) => index switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    /// <summary>The yaw that turns a template's front (−Z) toward <paramref name="direction"/>.</summary>
    private static float YawFacing(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * 180f / MathF.PI;

    /// <summary>The yaw that lays a template's length (X) along <paramref name="direction"/>.</summary>
    private static float YawAlong(Vector3 direction) => MathF.Atan2(-direction.Z, direction.X) * 180f / MathF.PI;

    private static void BoxOf(SceneObject template, out float width, out float depth)
    {
        // Reads the template's collider size without its scale; a template without a box collider
        // counts as 1 by 1.
        var box = template.GetComponent<BoxCollider>();
        width = box?.Size.X ?? 1f;
        depth = box?.Size.Z ?? 1f;
    }
}
