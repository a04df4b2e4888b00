using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>
/// One square tile of the town's ground with its roads painted in: lawn whose colour drifts gently, roads with a
/// dashed centre line, kerbs and pavements, each edge crisp. Tiles are small so the camera skips the ones it
/// cannot see; neighbouring tiles meet without a seam.
/// </summary>
public static class TownGroundMesh
{
    private const float LawnStep = 2f;
    private const float KerbWidth = 0.12f;
    private const float MarkingHalfWidth = 0.07f;
    private const float DashLength = 1.2f;

    private enum Paint
    {
        Lawn,
        Pavement,
        Kerb,
        Road,
        Marking,
    }

    /// <summary>The tile from (<paramref name="x0"/>, <paramref name="z0"/>) to x0 + size, z0 + size, in coordinates local to its centre.</summary>
    public static Mesh Create(float x0, float z0, float size, TownLook look, bool streets)
    {
        var xs = Breaks(x0, size, streets);
        var zs = Breaks(z0, size, streets);
        var center = new Vector3(x0 + size / 2f, 0f, z0 + size / 2f);
        var b = new MeshBuilder();
        for (var i = 0; i + 1 < xs.Count; i++)
        {
            for (var j = 0; j + 1 < zs.Count; j++)
            {
                float ax = xs[i], bx = xs[i + 1], az = zs[j], bz = zs[j + 1];
                float mx = (ax + bx) / 2f, mz = (az + bz) / 2f;
                if (!streets)
                {
                    Rect(b, look, center, ax, az, bx, bz, Paint.Lawn);
                    continue;
                }
                // The centre lines are dashed: their strips are cut along the road where a dash starts or ends.
                if (Across(mz) == Paint.Marking && Across(mx) < Paint.Road)
                {
                    Dashes(b, look, center, ax, bx, along => (along, az, along + DashLength, bz), xAlong: true);
                }
                else if (Across(mx) == Paint.Marking && Across(mz) < Paint.Road)
                {
                    Dashes(b, look, center, az, bz, along => (ax, along, bx, along + DashLength), xAlong: false);
                }
                else
                {
                    Rect(b, look, center, ax, az, bx, bz, PaintAt(mx, mz));
                }
            }
        }
        return b.ToMesh("Town Ground");
    }

    /// <summary>A marking strip from <paramref name="from"/> to <paramref name="to"/> along its road, dash by dash.</summary>
    private static void Dashes(MeshBuilder b, TownLook look, Vector3 center, float from, float to,
        Func<float, (float X0, float Z0, float X1, float Z1)> piece, bool xAlong)
    {
        var start = from;
        while (start < to - 1e-4f)
        {
            var end = MathF.Min(to, (MathF.Floor(start / DashLength + 1e-4f) + 1f) * DashLength);
            var (x0, z0, x1, z1) = piece(start);
            if (xAlong) x1 = end;
            else z1 = end;
            Rect(b, look, center, x0, z0, x1, z1, Dashed((start + end) / 2f) ? Paint.Marking : Paint.Road);
            start = end;
        }
    }

    private static void Rect(MeshBuilder b, TownLook look, Vector3 center, float ax, float az, float bx, float bz, Paint paint)
    {
        Color c00, c01, c11, c10;
        if (paint == Paint.Lawn)
        {
            c00 = Lawn(look, ax, az);
            c01 = Lawn(look, ax, bz);
            c11 = Lawn(look, bx, bz);
            c10 = Lawn(look, bx, az);
        }
        else
        {
            c00 = c01 = c11 = c10 = ColorOf(paint, look);
        }
        var v0 = b.AddVertex(new Vector3(ax, 0f, az) - center, Vector3.UnitY, c00);
        b.AddVertex(new Vector3(ax, 0f, bz) - center, Vector3.UnitY, c01);
        b.AddVertex(new Vector3(bx, 0f, bz) - center, Vector3.UnitY, c11);
        b.AddVertex(new Vector3(bx, 0f, az) - center, Vector3.UnitY, c10);
        b.AddTriangleIndices(v0, v0 + 1, v0 + 2);
        b.AddTriangleIndices(v0, v0 + 2, v0 + 3);
    }

    /// <summary>Every line where the paint may change inside [start, start + size], in order.</summary>
    private static List<float> Breaks(float start, float size, bool streets)
    {
        var end = start + size;
        var set = new SortedSet<float> { start, end };
        if (streets)
        {
            for (var v = MathF.Ceiling(start / LawnStep) * LawnStep; v < end; v += LawnStep) set.Add(v);
            foreach (var line in TownGrid.RoadLines)
            {
                float[] edges =
                [
                    line - TownGrid.StreetHalfWidth, line - TownGrid.RoadHalfWidth - KerbWidth, line - TownGrid.RoadHalfWidth,
                    line - MarkingHalfWidth, line + MarkingHalfWidth,
                    line + TownGrid.RoadHalfWidth, line + TownGrid.RoadHalfWidth + KerbWidth, line + TownGrid.StreetHalfWidth,
                ];
                foreach (var e in edges) if (e > start && e < end) set.Add(e);
            }
        }
        else
        {
            for (var v = start + LawnStep; v < end - 1e-3f; v += LawnStep) set.Add(v);
        }
        return set.ToList();
    }

    private static Paint PaintAt(float x, float z)
    {
        var alongX = Across(z);
        var alongZ = Across(x);
        if (alongX == Paint.Lawn && alongZ == Paint.Lawn) return Paint.Lawn;
        // At a crossing both roads meet in plain tarmac; elsewhere the street under the point decides (the
        // centre lines' dashes are cut by the caller).
        if (alongX >= Paint.Road && alongZ >= Paint.Road) return Paint.Road;
        return alongX > alongZ ? alongX : alongZ;
    }

    /// <summary>The paint across a street at distance from its line; <paramref name="v"/> is the coordinate across it.</summary>
    private static Paint Across(float v)
    {
        foreach (var line in TownGrid.RoadLines)
        {
            var d = MathF.Abs(v - line);
            if (d >= TownGrid.StreetHalfWidth) continue;
            if (d < MarkingHalfWidth) return Paint.Marking;
            if (d < TownGrid.RoadHalfWidth) return Paint.Road;
            if (d < TownGrid.RoadHalfWidth + KerbWidth) return Paint.Kerb;
            return Paint.Pavement;
        }
        return Paint.Lawn;
    }

    private static bool Dashed(float along) => (MathF.Floor(along / DashLength) % 2 + 2) % 2 == 0;

    private static Color ColorOf(Paint paint, TownLook look) => paint switch
    {
        Paint.Pavement => look.Palette.Pavement,
        Paint.Kerb => look.Kerb,
        Paint.Road => look.Palette.Road,
        _ => look.Marking,
    };

    /// <summary>The lawn's colour at a ground point: broad, slow patches, the same on both sides of a tile edge.</summary>
    private static Color Lawn(TownLook look, float x, float z)
    {
        var broad = 0.5f + 0.25f * MathF.Sin(x * 0.11f + 1.3f) * MathF.Cos(z * 0.09f - 0.4f)
                    + 0.25f * MathF.Sin((x + z) * 0.053f + 2.1f);
        var k = 0.94f + 0.12f * broad;
        var lawn = look.Palette.Lawn;
        return new Color(lawn.R * k, lawn.G * (0.97f + 0.06f * broad), lawn.B * k, 1f);
    }
}
