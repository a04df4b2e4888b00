/*
 * Builds one tile of countryside as a single mesh, with positions worked out in town coordinates
 * and shifted by the tile's centre only when they reach the builder. Create lays the field, then
 * hedges, copses, roads and farms. OutsideClear cuts flat areas and hedges around the town, while
 * IsFree rejects trees, houses and hedge pieces that would stand in the town or on a street.
 * Variation comes from a hash of the tile's corner and a Random seeded with it, so the same
 * corner, size and look give the same tile.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>
/// One square tile of the country around a town, all in one mesh: a field of crop rows inside a hedgerow, copses
/// on the hedges, and where a road leaves town, the road with farmhouses beside it. Nothing of it is ever closer
/// to the middle than <see cref="ClearHalfSize"/>, so it never lies over the town or its border.
/// </summary>
public static class CountrysideMesh
{
    /// <summary>Half the side of the square the country leaves free: the town and its border.</summary>
    public const float ClearHalfSize = 61f;

    /// <summary>
    /// The three heights stack the flat layers: crop rows lie above the field and the road above
    /// both, which matters because the field is not cut out beneath a road.
    /// </summary>
    private const float FieldHeight = 0.015f;
    private const float RowHeight = 0.025f;
    private const float RoadHeight = 0.03f;
    private const float HedgeWidth = 0.7f;
    private const float HedgeHeight = 0.6f;
    private const float RowSpacing = 1.3f;
    private const float RowWidth = 0.45f;

    /// <summary>The roads that leave town, the same lines along X and along Z.</summary>
    public static readonly float[] RoadsOut = [-14f, 14f];

    /// <summary>The tile from (<paramref name="x0"/>, <paramref name="z0"/>) to x0 + size, z0 + size, in coordinates local to its centre.</summary>
    public static Mesh Create(float x0, float z0, float size, CountrysideLook look)
    {
        var b = new MeshBuilder();
        var center = new Vector3(x0 + size / 2f, 0f, z0 + size / 2f);
        var hash = Hash(x0, z0);
        // The modulo is done in uint, so the index cannot be negative; the look needs at least one
        // field colour.
        var field = look.Fields[(int)(hash % (uint)look.Fields.Length)];
        // Shifts bind tighter than &, so this tests bit 8 of the hash.
        var rowsAlongX = (hash >> 8 & 1) == 0;
        var inset = HedgeWidth;
        // The field is inset by a hedge width on all four sides, which keeps it out of the hedge
        // strips on the west and south edges.
        foreach (var (ax, az, bx, bz) in OutsideClear(x0 + inset, z0 + inset, x0 + size - inset, z0 + size - inset))
        {
            Flat(b, center, ax, az, bx, bz, FieldHeight, field);
            Rows(b, center, ax, az, bx, bz, MeshBuilder.Shade(field, 0.86f), rowsAlongX);
        }

        // The hedgerows run along the tile's west and south edges, so neighbouring tiles share each hedge once.
        Hedge(b, center, look, x0, z0, x0 + size, z0 + HedgeWidth, hash);
        // The shifted hash puts this hedge's gate at a different place from the south hedge's.
        Hedge(b, center, look, x0, z0, x0 + HedgeWidth, z0 + size, hash >> 4);

        // One generator serves copses and then farms, so an added or removed draw changes
        // everything placed after it in the tile. The mask keeps the seed non-negative.
        var random = new Random((int)(hash & 0x7FFFFFFF));
        // Bits 12 and 13 give 0 to 3, hence one to four copses.
        var copses = 1 + (int)(hash >> 12 & 3);
        for (var i = 0; i < copses; i++)
        {
            var onWest = random.Next(2) == 0;
            var along = (float)random.NextDouble() * size;
            var at = onWest ? new Vector2(x0 + HedgeWidth * 0.5f, z0 + along) : new Vector2(x0 + along, z0 + HedgeWidth * 0.5f);
            Copse(b, center, look, at, random);
        }

        foreach (var road in RoadsOut)
        {
            // A road belongs wholly to the tile that contains its centre line. Both comparisons
            // are strict, so a line exactly on a tile edge is drawn by neither neighbour; tile
            // edges must avoid -14 and 14.
            if (road > x0 && road < x0 + size) RoadAlongZ(b, center, look, road, z0, z0 + size, random);
            if (road > z0 && road < z0 + size) RoadAlongX(b, center, look, road, x0, x0 + size, random);
        }
        return b.ToMesh("Countryside");
    }

    /// <summary>Whether a ground point is clear of the town, its border and the roads out of it.</summary>
    private static bool IsFree(float x, float z, float margin)
    {
        // The larger coordinate measures distance to a square. A point exactly at 61 with margin 0
        // counts as free, so pieces that OutsideClear cuts at the border still pass.
        if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) < ClearHalfSize + margin) return false;
        foreach (var road in RoadsOut)
        {
            if (MathF.Abs(x - road) < TownGrid.StreetHalfWidth + margin || MathF.Abs(z - road) < TownGrid.StreetHalfWidth + margin) return false;
        }
        return true;
    }

    /// <summary>The parts of a rectangle outside the clear square, as rectangles.</summary>
    private static IEnumerable<(float, float, float, float)> OutsideClear(float ax, float az, float bx, float bz)
    {
        const float c = ClearHalfSize;
        if (bx <= -c || ax >= c || bz <= -c || az >= c)
        {
            yield return (ax, az, bx, bz);
            yield break;
        }
        // The side strips take the full depth and the last two only the width between them, so the
        // parts never overlap. For x 50 to 80 and z -70 to -50 this gives x 61 to 80 at full
        // depth, then x 50 to 61 with z -70 to -61. A rectangle inside the square gives nothing.
        if (ax < -c) yield return (ax, az, -c, bz);
        if (bx > c) yield return (c, az, bx, bz);
        float mx0 = MathF.Max(ax, -c), mx1 = MathF.Min(bx, c);
        if (az < -c) yield return (mx0, az, mx1, -c);
        if (bz > c) yield return (mx0, c, mx1, bz);
    }

    private static void Rows(MeshBuilder b, Vector3 center, float ax, float az, float bx, float bz, Color color, bool alongX)
    {
        float from = alongX ? az : ax, to = alongX ? bz : bx;
        // Rows start at multiples of the spacing in town coordinates, not at the rectangle's edge,
        // so they line up across the parts of a cut field. From 5 the first row is at 5.2. A row
        // that would reach the far edge is left out.
        for (var v = MathF.Ceiling(from / RowSpacing) * RowSpacing; v + RowWidth < to; v += RowSpacing)
        {
            if (alongX) Flat(b, center, ax, v, bx, v + RowWidth, RowHeight, color);
            else Flat(b, center, v, az, v + RowWidth, bz, RowHeight, color);
        }
    }

    private static void Hedge(MeshBuilder b, Vector3 center, CountrysideLook look, float ax, float az, float bx, float bz, uint hash)
    {
        var alongX = bx - ax > bz - az;
        float from = alongX ? ax : az, to = alongX ? bx : bz;
        // A gate somewhere along each hedge where the farmer drives in, and a gap wherever a road crosses it.
        var gaps = new List<(float From, float To)> { Gap(from + (0.2f + 0.6f * (hash % 97) / 97f) * (to - from), 1.1f) };
        // The extra 0.4 keeps hedge ends clear of the street; an end within it would fail IsFree
        // in HedgePiece and lose the whole piece.
        foreach (var road in RoadsOut) gaps.Add(Gap(road, TownGrid.StreetHalfWidth + 0.4f));
        // Tuples sort by From first, which the single forward sweep below relies on.
        gaps.Sort();
        var start = from;
        foreach (var (gapFrom, gapTo) in gaps)
        {
            if (gapFrom > start) HedgePiece(b, center, look, alongX, ax, az, bx, bz, start, MathF.Min(gapFrom, to));
            // Taking the maximum merges overlapping gaps and ignores those before the hedge. Once
            // a gap lies past the end, start passes to as well, and any later piece has negative
            // length, which HedgePiece drops.
            start = MathF.Max(start, gapTo);
        }
        if (start < to) HedgePiece(b, center, look, alongX, ax, az, bx, bz, start, to);
    }

    private static (float, float) Gap(float at, float halfWidth) => (at - halfWidth, at + halfWidth);

    private static void HedgePiece(MeshBuilder b, Vector3 center, CountrysideLook look, bool alongX, float ax, float az,
        float bx, float bz, float from, float to)
    {
        if (to - from < 0.3f) return;
        // Only the long side is narrowed to the piece; the other keeps the hedge's width.
        if (alongX) (ax, bx) = (from, to);
        else (az, bz) = (from, to);
        foreach (var (px, pz, qx, qz) in OutsideClear(ax, az, bx, bz))
        {
            if (qx - px < 0.3f || qz - pz < 0.3f) continue;
            if (!IsFree(px, pz, 0f) || !IsFree(qx, qz, 0f)) continue;
            var size = new Vector3(qx - px, HedgeHeight, qz - pz);
            b.AddBox(new Vector3((px + qx) / 2f, HedgeHeight / 2f, (pz + qz) / 2f) - center, size, look.Hedge);
        }
    }

    private static void Copse(MeshBuilder b, Vector3 center, CountrysideLook look, Vector2 at, Random random)
    {
        var trees = 2 + random.Next(4);
        for (var i = 0; i < trees; i++)
        {
            var p = at + new Vector2((float)random.NextDouble() * 3f - 1.5f, (float)random.NextDouble() * 3f - 1.5f);
            var radius = 0.9f + (float)random.NextDouble() * 0.7f;
            // The crown's radius is the margin, so leaves as well as trunk stay off the town and
            // streets. A rejected tree is skipped, not moved, so a copse can have fewer than its
            // two to five trees.
            if (!IsFree(p.X, p.Y, radius)) continue;
            var leaves = look.Leaves[random.Next(look.Leaves.Length)];
            var trunk = new Vector3(p.X, 0.5f, p.Y) - center;
            b.AddCylinder(trunk, 0.16f, 0.12f, 1f, 5, SceneryPalette.Trunk);
            b.AddSphere(new Vector3(p.X, 1f + radius * 0.8f, p.Y) - center, radius, 4, 7, leaves);
        }
    }

    private static void RoadAlongZ(MeshBuilder b, Vector3 center, CountrysideLook look, float x, float z0, float z1, Random random)
    {
        foreach (var (ax, az, bx, bz) in OutsideClear(x - TownGrid.RoadHalfWidth, z0, x + TownGrid.RoadHalfWidth, z1))
        {
            Flat(b, center, ax - 0.4f, az, bx + 0.4f, bz, RoadHeight * 0.5f, look.Verge);
            Flat(b, center, ax, az, bx, bz, RoadHeight, SceneryPalette.Road);
            // One chance of a farm per road part, at its midpoint: a road split by the clear
            // square gets two.
            Farm(b, center, look, new Vector2(x + TownGrid.StreetHalfWidth + 3f, (az + bz) / 2f), random);
        }
    }

    private static void RoadAlongX(MeshBuilder b, Vector3 center, CountrysideLook look, float z, float x0, float x1, Random random)
    {
        foreach (var (ax, az, bx, bz) in OutsideClear(x0, z - TownGrid.RoadHalfWidth, x1, z + TownGrid.RoadHalfWidth))
        {
            Flat(b, center, ax, az - 0.4f, bx, bz + 0.4f, RoadHeight * 0.5f, look.Verge);
            Flat(b, center, ax, az, bx, bz, RoadHeight, SceneryPalette.Road);
            Farm(b, center, look, new Vector2((ax + bx) / 2f, z - TownGrid.StreetHalfWidth - 3f), random);
        }
    }

    /// <summary>A farmhouse with a pitched roof, now and then, beside a road.</summary>
    private static void Farm(MeshBuilder b, Vector3 center, CountrysideLook look, Vector2 at, Random random)
    {
        if (random.Next(3) == 0) return;
        const float width = 4f, depth = 3f, height = 1.5f, rise = 1.3f;
        // Tests opposite corners of a 4 by 4 square, a little deeper than the house. On a short
        // road part starting at 61 with its midpoint at 62.5, a corner reaches 60.5 along the road
        // and the house is left out.
        if (!IsFree(at.X - width / 2f, at.Y - width / 2f, 0f) || !IsFree(at.X + width / 2f, at.Y + width / 2f, 0f)) return;
        var wall = look.Walls[random.Next(look.Walls.Length)];
        var roof = look.Roofs[random.Next(look.Roofs.Length)];
        var c = new Vector3(at.X, 0f, at.Y) - center;
        b.AddBox(c + new Vector3(0f, height / 2f, 0f), new Vector3(width, height, depth), wall);
        // The roof overhangs the walls by 0.2 at the ends and 0.25 at the eaves; the gable
        // triangles below subtract the same amounts to stay flush with the walls.
        float hx = width / 2f + 0.2f, hz = depth / 2f + 0.25f;
        var ridgeA = c + new Vector3(-hx, height + rise, 0f);
        var ridgeB = c + new Vector3(hx, height + rise, 0f);
        b.AddQuad(c + new Vector3(-hx, height, -hz), ridgeA, ridgeB, c + new Vector3(hx, height, -hz), roof);
        // The ridge points are swapped against the first slope so that this one also faces
        // outwards.
        b.AddQuad(c + new Vector3(hx, height, hz), ridgeB, ridgeA, c + new Vector3(-hx, height, hz), MeshBuilder.Shade(roof, 0.85f));
        b.AddTriangle(c + new Vector3(-hx + 0.2f, height, -hz + 0.25f), c + new Vector3(-hx + 0.2f, height, hz - 0.25f), ridgeA + new Vector3(0.2f, 0f, 0f), wall);
        b.AddTriangle(c + new Vector3(hx - 0.2f, height, hz - 0.25f), c + new Vector3(hx - 0.2f, height, -hz + 0.25f), ridgeB - new Vector3(0.2f, 0f, 0f), wall);
    }

    private static void Flat(MeshBuilder b, Vector3 center, float ax, float az, float bx, float bz, float y, Color color)
    {
        var v0 = b.AddVertex(new Vector3(ax, y, az) - center, Vector3.UnitY, color);
        b.AddVertex(new Vector3(ax, y, bz) - center, Vector3.UnitY, color);
        b.AddVertex(new Vector3(bx, y, bz) - center, Vector3.UnitY, color);
        b.AddVertex(new Vector3(bx, y, az) - center, Vector3.UnitY, color);
        // Relies on the four vertices having consecutive indices, so nothing may be added between
        // them. This order winds the triangles to face up, matching the normals.
        b.AddTriangleIndices(v0, v0 + 1, v0 + 2);
        b.AddTriangleIndices(v0, v0 + 2, v0 + 3);
    }

    private static uint Hash(float x, float z)
    {
        unchecked
        {
            // Going through int first gives negative coordinates a defined wrap to uint. Corners
            // that round to the same whole numbers share a hash; corner (0, 0) gives 0, hence the
            // first field colour, rows along X and one copse.
            var h = (uint)(int)MathF.Round(x) * 73856093u ^ (uint)(int)MathF.Round(z) * 19349663u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            return h ^ h >> 15;
        }
    }
}
