using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Tools;

/// <summary>
/// Plans the towns' placement records on the shared street plan: houses of three sizes facing the roads, gardens
/// with trees, bushes and fences behind them, lamp posts, benches, bins and hydrants on the pavements, cars parked
/// along the kerbs, a park in the middle, and a lawn of grass tufts over every open patch. Disks' start and
/// comeback points stay clear. The same seed plans the same town.
/// </summary>
public sealed class TownPlanner
{
    public const int GrassTarget = 10000;

    /// <summary>Placements of one template copied in a row; small runs keep every build slice a light mix.</summary>
    public const int MaxRun = 4;

    private const float SetBack = 0.5f;
    private const float KeepClearRadius = 3.2f;
    private const float ParkClearRadius = 3.5f;

    private readonly SceneryTemplates _templates;
    private readonly Random _random;
    private readonly List<Area> _taken = new();
    private readonly Dictionary<long, List<int>> _takenByCell = new();
    private readonly List<string> _order = new();
    private readonly Dictionary<string, List<TransformStatus>> _placements = new();
    private readonly List<Vector3> _keepClear;

    private TownPlanner(SceneryTemplates templates, int seed)
    {
        _templates = templates;
        _random = new Random(seed);
        _keepClear = TownGrid.KeepClear().ToList();
    }

    public sealed record Result(IReadOnlyList<(string Template, IReadOnlyList<TransformStatus> Placements)> Records,
        int PlacementCount, int GrassCount);

    public static Result Plan(SceneryTemplates templates, int seed)
    {
        var planner = new TownPlanner(templates, seed);
        var blocks = Blocks();
        foreach (var block in blocks)
        {
            if (block.Contains(TownGrid.PlayerSpawn)) planner.Park(block);
        }
        foreach (var block in blocks)
        {
            if (block.Contains(TownGrid.PlayerSpawn)) continue;
            planner.Houses(block);
        }
        foreach (var block in blocks) planner.Pavements(block);
        planner.Cars();
        foreach (var block in blocks)
        {
            if (!block.Contains(TownGrid.PlayerSpawn)) planner.Gardens(block);
        }
        var grass = planner.Grass(blocks);
        return planner.Ordered(grass);
    }

    /// <summary>The lawn blocks between the streets and inside the border.</summary>
    private static List<Area> Blocks()
    {
        var edges = new List<float> { -TownGrid.HalfSize };
        foreach (var line in TownGrid.RoadLines)
        {
            edges.Add(line - TownGrid.StreetHalfWidth);
            edges.Add(line + TownGrid.StreetHalfWidth);
        }
        edges.Add(TownGrid.HalfSize);
        var blocks = new List<Area>();
        for (var i = 0; i + 1 < edges.Count; i += 2)
        {
            for (var j = 0; j + 1 < edges.Count; j += 2) blocks.Add(new Area(edges[i], edges[j], edges[i + 1], edges[j + 1]));
        }
        return blocks;
    }

    /// <summary>Houses along every side of the block that faces a road, fronts to the street.</summary>
    private void Houses(Area block)
    {
        foreach (var side in Sides(block))
        {
            var along = side.Start + 0.4f + (float)_random.NextDouble() * 1.2f;
            while (true)
            {
                var name = PickHouse();
                var template = _templates.Get(name, _random.Next(_templates.Variants(name).Count));
                var (w, d) = Footprint(template);
                if (along + w > side.End - 0.3f) break;
                var across = side.Edge + side.Inward * (SetBack + d / 2f);
                var center = side.Point(along + w / 2f, across);
                TryPlace(template, center, side.FacingYaw, w, d);
                along += w + 1.2f + (float)_random.NextDouble() * 2.2f;
            }
        }
    }

    /// <summary>Street furniture on the pavement of every side facing a road: lamp posts in rhythm, the rest between.</summary>
    private void Pavements(Area block)
    {
        string[] between = [SceneryTemplates.Bench, SceneryTemplates.Bin, SceneryTemplates.Hydrant, SceneryTemplates.Bin];
        foreach (var side in Sides(block))
        {
            var across = side.Edge - side.Inward * (TownGrid.PavementWidth / 2f);
            var lamp = _random.Next(2) == 0;
            for (var along = side.Start + 1.5f; along < side.End - 1.5f; along += 2.8f + (float)_random.NextDouble() * 1.2f)
            {
                var name = lamp ? SceneryTemplates.LampPost : between[_random.Next(between.Length)];
                lamp = !lamp;
                if (!lamp && _random.NextDouble() < 0.3) continue;
                var template = _templates.Get(name);
                var (w, d) = Footprint(template);
                TryPlace(template, side.Point(along, across), side.FacingYaw, w, d);
            }
        }
    }

    /// <summary>Cars parked in the kerb lane of every road segment, away from crossings and start points.</summary>
    private void Cars()
    {
        foreach (var line in TownGrid.RoadLines)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                for (var lane = -1; lane <= 1; lane += 2)
                {
                    var offset = line + lane * (TownGrid.RoadHalfWidth - 0.62f);
                    for (var along = -TownGrid.HalfSize + 2f; along < TownGrid.HalfSize - 2f; along += 2.8f)
                    {
                        if (TownGrid.NearRoadLine(along, TownGrid.StreetHalfWidth + 1.6f) || _random.NextDouble() > 0.22) continue;
                        var template = _templates.Get(SceneryTemplates.Car, _random.Next(_templates.Variants(SceneryTemplates.Car).Count));
                        var (w, d) = Footprint(template);
                        var center = axis == 0 ? new Vector3(along, 0f, offset) : new Vector3(offset, 0f, along);
                        // A car's length is its X; along Z it turns a quarter.
                        var yaw = (axis == 0 ? 0f : 90f) + (lane > 0 ? 180f : 0f);
                        TryPlace(template, center, yaw, w, d);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Behind the houses: trees and bushes, now and then a garden fence. Gardens are planted thickly, so that a
    /// disk between houses it cannot cut yet still has something it can among the few items nearest to it.
    /// </summary>
    private void Gardens(Area block)
    {
        var inner = block.Shrink(0.8f);
        if (inner.Width <= 1f || inner.Depth <= 1f) return;
        var area = inner.Width * inner.Depth;
        var trees = (int)(area / 20f) + _random.Next(3);
        var bushes = (int)(area / 30f) + _random.Next(2);
        // Fences first: a row needs a clear line, trees fit round it.
        if (_random.NextDouble() < 0.75) FenceRow(inner);
        Scatter(inner, trees, () => _random.NextDouble() < 0.55 ? SceneryTemplates.TreeRound : SceneryTemplates.TreePine);
        Scatter(inner, bushes, () => SceneryTemplates.Bush);
    }

    private void FenceRow(Area area)
    {
        var alongX = _random.Next(2) == 0;
        var fence = _templates.Get(SceneryTemplates.Fence);
        var (w, d) = Footprint(fence);
        var fixedAt = alongX ? Lerp(area.MinZ, area.MaxZ, 0.35f + 0.3f * (float)_random.NextDouble())
            : Lerp(area.MinX, area.MaxX, 0.35f + 0.3f * (float)_random.NextDouble());
        var start = alongX ? area.MinX + 1f : area.MinZ + 1f;
        var end = alongX ? area.MaxX - 1f : area.MaxZ - 1f;
        var count = 2 + _random.Next(4);
        var from = start + (float)_random.NextDouble() * MathF.Max(0f, end - start - count * w);
        for (var i = 0; i < count; i++)
        {
            var a = from + (i + 0.5f) * (w + 0.05f);
            if (a > end) break;
            var center = alongX ? new Vector3(a, 0f, fixedAt) : new Vector3(fixedAt, 0f, a);
            TryPlace(fence, center, alongX ? 0f : 90f, w, d);
        }
    }

    /// <summary>The middle park: a ring of trees, benches facing the open centre where the player starts, bins and lamps.</summary>
    private void Park(Area block)
    {
        var c = new Vector3((block.MinX + block.MaxX) / 2f, 0f, (block.MinZ + block.MaxZ) / 2f);
        var half = MathF.Min(block.Width, block.Depth) / 2f;
        var bench = _templates.Get(SceneryTemplates.Bench);
        var (bw, bd) = Footprint(bench);
        for (var k = 0; k < 4; k++)
        {
            var angle = k * MathF.PI / 2f + MathF.PI / 4f;
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            TryPlace(bench, c + dir * 5.2f, YawFacing(-dir), bw, bd);
            var bin = _templates.Get(SceneryTemplates.Bin);
            var side = new Vector3(-dir.Z, 0f, dir.X);
            var (nw, nd) = Footprint(bin);
            TryPlace(bin, c + dir * 5.2f + side * 1.4f, 0f, nw, nd);
            var lamp = _templates.Get(SceneryTemplates.LampPost);
            var (lw, ld) = Footprint(lamp);
            TryPlace(lamp, c + new Vector3(MathF.Cos(angle - MathF.PI / 4f), 0f, MathF.Sin(angle - MathF.PI / 4f)) * 6.5f, 0f, lw, ld);
        }
        var ring = half - 1.6f;
        for (var a = 0f; a < MathF.Tau - 0.01f; a += MathF.Tau / 20f)
        {
            var r = ring - (float)_random.NextDouble() * 1.2f;
            var p = c + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * r;
            var name = _random.NextDouble() < 0.6 ? SceneryTemplates.TreeRound : SceneryTemplates.TreePine;
            PlaceTree(name, p);
        }
        Scatter(block.Shrink(1f), 8, () => SceneryTemplates.Bush, minFromCenter: ParkClearRadius + 3f, center: c);
    }

    private void Scatter(Area area, int count, Func<string> pick, float minFromCenter = 0f, Vector3 center = default)
    {
        var placed = 0;
        for (var attempt = 0; attempt < count * 12 && placed < count; attempt++)
        {
            var p = new Vector3(Lerp(area.MinX, area.MaxX, (float)_random.NextDouble()), 0f,
                Lerp(area.MinZ, area.MaxZ, (float)_random.NextDouble()));
            if (minFromCenter > 0f && Vector3.Distance(p, center) < minFromCenter) continue;
            if (PlaceTree(pick(), p)) placed++;
        }
    }

    private bool PlaceTree(string name, Vector3 p)
    {
        var template = _templates.Get(name, _random.Next(_templates.Variants(name).Count));
        var reach = name == SceneryTemplates.Bush ? Footprint(template).W : 1.9f;
        return TryPlace(template, p, (float)_random.NextDouble() * 360f, reach, reach);
    }

    /// <summary>A lawn of tufts over every open patch of the blocks, spread evenly by area.</summary>
    private int Grass(List<Area> blocks)
    {
        var lawn = blocks.Select(b => b.Shrink(0.15f)).ToList();
        var total = lawn.Sum(b => b.Width * b.Depth);
        var variants = _templates.Variants(SceneryTemplates.GrassTuft).Count;
        var placed = 0;
        for (var attempt = 0; attempt < GrassTarget * 20 && placed < GrassTarget; attempt++)
        {
            var pick = (float)_random.NextDouble() * total;
            var block = lawn[^1];
            foreach (var b in lawn)
            {
                var a = b.Width * b.Depth;
                if (pick < a)
                {
                    block = b;
                    break;
                }
                pick -= a;
            }
            var x = Lerp(block.MinX, block.MaxX, (float)_random.NextDouble());
            var z = Lerp(block.MinZ, block.MaxZ, (float)_random.NextDouble());
            var yaw = (float)_random.NextDouble() * 360f;
            var scale = 0.8f + (float)_random.NextDouble() * 0.5f;
            var variant = _random.Next(variants);
            if (IsTaken(new Area(x - 0.2f, z - 0.2f, x + 0.2f, z + 0.2f), 0.05f)) continue;
            Add(SceneryTemplates.StableName(SceneryTemplates.GrassTuft, variant), new Vector3(x, 0f, z), yaw, scale);
            placed++;
        }
        return placed;
    }

    private bool TryPlace(SceneObject template, Vector3 center, float yawDegrees, float width, float depth)
    {
        var quarter = ((int)MathF.Round(yawDegrees / 90f) % 2 + 2) % 2 == 1;
        var (sx, sz) = quarter ? (depth, width) : (width, depth);
        var area = new Area(center.X - sx / 2f, center.Z - sz / 2f, center.X + sx / 2f, center.Z + sz / 2f);
        var limit = TownGrid.HalfSize - 0.3f;
        if (area.MinX < -limit || area.MaxX > limit || area.MinZ < -limit || area.MaxZ > limit) return false;
        if (IsTaken(area, 0.25f)) return false;
        var isCar = template.Name == SceneryTemplates.Car;
        if (!isCar && TownGrid.OnStreet(center.X, center.Z) && !OnPavement(area)) return false;
        if (!TownGrid.OnStreet(center.X, center.Z) && OverhangsStreet(area)) return false;
        foreach (var keep in _keepClear)
        {
            if (area.DistanceTo(keep) < KeepClearRadius) return false;
        }
        if (Vector3.Distance(center, TownGrid.PlayerSpawn) < ParkClearRadius + MathF.Max(sx, sz) / 2f) return false;
        Take(area);
        Add(StableNameOf(template), center, yawDegrees, 1f);
        return true;
    }

    private static bool OverhangsStreet(Area a) =>
        TownGrid.OnStreet(a.MinX, a.MinZ) || TownGrid.OnStreet(a.MinX, a.MaxZ) || TownGrid.OnStreet(a.MaxX, a.MinZ) ||
        TownGrid.OnStreet(a.MaxX, a.MaxZ);

    private static bool OnPavement(Area area) =>
        !TownGrid.NearRoadLine(area.MinX, TownGrid.RoadHalfWidth) && !TownGrid.NearRoadLine(area.MaxX, TownGrid.RoadHalfWidth) &&
        !TownGrid.NearRoadLine(area.MinZ, TownGrid.RoadHalfWidth) && !TownGrid.NearRoadLine(area.MaxZ, TownGrid.RoadHalfWidth);

    private string StableNameOf(SceneObject template)
    {
        var variants = _templates.Variants(template.Name);
        for (var i = 0; i < variants.Count; i++)
        {
            if (ReferenceEquals(variants[i], template)) return SceneryTemplates.StableName(template.Name, i);
        }
        throw new InvalidOperationException($"'{template.Name}' is not a scenery template.");
    }

    private void Add(string stableName, Vector3 position, float yawDegrees, float scale)
    {
        if (!_placements.TryGetValue(stableName, out var list))
        {
            list = new List<TransformStatus>();
            _placements[stableName] = list;
            _order.Add(stableName);
        }
        var q = EulerMath.FromEuler(0f, yawDegrees, 0f);
        var rotation = new Quaternion(0f, Round(q.Y, 10000f), 0f, Round(q.W, 10000f));
        list.Add(new TransformStatus(
            new Vector3(Round(position.X, 100f), 0f, Round(position.Z, 100f)), rotation, new Vector3(Round(scale, 100f))));
    }

    /// <summary>
    /// Records in build order: every few houses or trees come between runs of grass, so each slice of a build
    /// copies a light, even mix instead of a row of houses.
    /// </summary>
    private Result Ordered(int grassCount)
    {
        var otherRuns = new List<(string, IReadOnlyList<TransformStatus>)>();
        var grass = new List<(string Name, TransformStatus Placement)>();
        foreach (var name in _order)
        {
            var list = _placements[name];
            if (IsGrass(name))
            {
                foreach (var p in list) grass.Add((name, p));
                continue;
            }
            for (var i = 0; i < list.Count; i += MaxRun) otherRuns.Add((name, list.GetRange(i, Math.Min(MaxRun, list.Count - i))));
        }
        // Grass placements keep their planned order and are cut into runs of one variant, an even share between
        // every two runs of other items.
        var share = (int)Math.Ceiling(grass.Count / (double)Math.Max(1, otherRuns.Count));
        var records = new List<(string Template, IReadOnlyList<TransformStatus> Placements)>();
        var g = 0;
        foreach (var run in otherRuns)
        {
            g = AddGrass(records, grass, g, share);
            records.Add(run);
        }
        AddGrass(records, grass, g, grass.Count - g);
        var total = _placements.Values.Sum(l => l.Count);
        return new Result(records, total, grassCount);
    }

    /// <summary>Adds <paramref name="count"/> grass placements from <paramref name="from"/> on as records of one variant each.</summary>
    private static int AddGrass(List<(string Template, IReadOnlyList<TransformStatus> Placements)> records,
        List<(string Name, TransformStatus Placement)> grass, int from, int count)
    {
        var end = Math.Min(grass.Count, from + count);
        var byVariant = new SortedDictionary<string, List<TransformStatus>>(StringComparer.Ordinal);
        for (var i = from; i < end; i++)
        {
            if (!byVariant.TryGetValue(grass[i].Name, out var list)) byVariant[grass[i].Name] = list = new List<TransformStatus>();
            list.Add(grass[i].Placement);
        }
        foreach (var (name, list) in byVariant) records.Add((name, list));
        return end;
    }

    private static bool IsGrass(string stableName) => stableName.StartsWith(SceneryTemplates.GrassTuft + SceneryTemplates.VariantSeparator, StringComparison.Ordinal);

    private void Take(Area area)
    {
        var index = _taken.Count;
        _taken.Add(area);
        foreach (var key in CellsOf(area, 0.3f))
        {
            if (!_takenByCell.TryGetValue(key, out var list))
            {
                list = new List<int>();
                _takenByCell[key] = list;
            }
            list.Add(index);
        }
    }

    private bool IsTaken(Area area, float margin)
    {
        foreach (var key in CellsOf(area, margin))
        {
            if (!_takenByCell.TryGetValue(key, out var list)) continue;
            foreach (var i in list)
            {
                if (_taken[i].Overlaps(area, margin)) return true;
            }
        }
        return false;
    }

    private static IEnumerable<long> CellsOf(Area area, float margin)
    {
        const float cell = 4f;
        var x0 = (int)MathF.Floor((area.MinX - margin) / cell);
        var x1 = (int)MathF.Floor((area.MaxX + margin) / cell);
        var z0 = (int)MathF.Floor((area.MinZ - margin) / cell);
        var z1 = (int)MathF.Floor((area.MaxZ + margin) / cell);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++) yield return ((long)x << 32) ^ (uint)z;
        }
    }

    private string PickHouse()
    {
        var roll = _random.NextDouble();
        return roll < 0.42 ? SceneryTemplates.HouseSmall : roll < 0.8 ? SceneryTemplates.HouseMedium : SceneryTemplates.HouseLarge;
    }

    /// <summary>Width (local X) and depth (local Z) of a template's solid box.</summary>
    private static (float W, float D) Footprint(SceneObject template)
    {
        var box = template.GetComponent<BoxCollider>();
        return box is null ? (1f, 1f) : (box.Size.X, box.Size.Z);
    }

    /// <summary>The yaw that turns a template's front (−Z) toward <paramref name="direction"/>.</summary>
    private static float YawFacing(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * 180f / MathF.PI;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Round(float v, float steps) => MathF.Round(v * steps) / steps + 0f;

    /// <summary>The sides of a block that face a road (not the border), each with its edge, direction and facing.</summary>
    private static IEnumerable<Side> Sides(Area block)
    {
        var border = TownGrid.HalfSize - 0.01f;
        if (block.MinZ > -border) yield return new Side(true, block.MinZ, 1f, block.MinX, block.MaxX, 0f);
        if (block.MaxZ < border) yield return new Side(true, block.MaxZ, -1f, block.MinX, block.MaxX, 180f);
        if (block.MinX > -border) yield return new Side(false, block.MinX, 1f, block.MinZ, block.MaxZ, 90f);
        if (block.MaxX < border) yield return new Side(false, block.MaxX, -1f, block.MinZ, block.MaxZ, -90f);
    }

    /// <summary>
    /// One side of a block along a road: <see cref="AlongX"/> when it runs along X. <see cref="Edge"/> is its
    /// coordinate across, <see cref="Inward"/> the sign pointing into the block, and a template turned by
    /// <see cref="FacingYaw"/> faces the road.
    /// </summary>
    private readonly record struct Side(bool AlongX, float Edge, float Inward, float Start, float End, float FacingYaw)
    {
        public Vector3 Point(float along, float across) => AlongX ? new Vector3(along, 0f, across) : new Vector3(across, 0f, along);
    }

    private readonly record struct Area(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public float Width => MaxX - MinX;
        public float Depth => MaxZ - MinZ;

        public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;

        public Area Shrink(float by) => new(MinX + by, MinZ + by, MaxX - by, MaxZ - by);

        public bool Overlaps(Area o, float margin) =>
            MinX < o.MaxX + margin && o.MinX < MaxX + margin && MinZ < o.MaxZ + margin && o.MinZ < MaxZ + margin;

        public float DistanceTo(Vector3 p)
        {
            var dx = MathF.Max(0f, MathF.Max(MinX - p.X, p.X - MaxX));
            var dz = MathF.Max(0f, MathF.Max(MinZ - p.Z, p.Z - MaxZ));
            return MathF.Sqrt(dx * dx + dz * dz);
        }
    }
}
