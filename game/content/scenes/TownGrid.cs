using System.Numerics;

/// <summary>
/// The street plan both towns share: a square town inside an undestroyable border, crossed by four roads each way
/// with pavements on both sides, a park in the middle where the player starts, and the places where disks start
/// and come back. The placement records are generated against this plan.
/// </summary>
public static class TownGrid
{
    /// <summary>Half the width of the playable square; the border's inner face stands here.</summary>
    public const float HalfSize = 56f;

    public const float BorderThickness = 2.5f;
    public const float BorderHeight = 1.6f;

    public const float RoadHalfWidth = 1.7f;
    public const float PavementWidth = 1.1f;

    /// <summary>Half the width of a road with its two pavements.</summary>
    public const float StreetHalfWidth = RoadHalfWidth + PavementWidth;

    /// <summary>Where the roads run: the same lines along X and along Z.</summary>
    public static readonly float[] RoadLines = [-42f, -14f, 14f, 42f];

    /// <summary>The player's disk starts in the middle of the central park.</summary>
    public static readonly Vector3 PlayerSpawn = Vector3.Zero;

    /// <summary>Bot disks start on the outer roads, far from the player and from each other.</summary>
    public static readonly Vector3[] BotSpawns =
    [
        new(-42f, 0f, -42f), new(42f, 0f, -42f), new(-42f, 0f, 42f), new(42f, 0f, 42f),
        new(0f, 0f, -42f), new(0f, 0f, 42f), new(-42f, 0f, 0f), new(42f, 0f, 0f),
        new(14f, 0f, -28f),
    ];

    /// <summary>Every crossing and the middle of every outer road: a dead disk always has one far from a big disk.</summary>
    public static IReadOnlyList<Vector3> ResurrectionPoints { get; } = MakeResurrectionPoints();

    /// <summary>Where nothing may be placed: disks must start and come back on open ground.</summary>
    public static IEnumerable<Vector3> KeepClear()
    {
        yield return PlayerSpawn;
        foreach (var p in BotSpawns) yield return p;
        foreach (var p in ResurrectionPoints) yield return p;
    }

    /// <summary>Whether <paramref name="v"/> (an X or Z coordinate) lies within <paramref name="halfWidth"/> of a road line.</summary>
    public static bool NearRoadLine(float v, float halfWidth)
    {
        foreach (var line in RoadLines)
        {
            if (MathF.Abs(v - line) < halfWidth) return true;
        }
        return false;
    }

    /// <summary>Whether the ground point is on a road or a pavement, widened by <paramref name="margin"/>.</summary>
    public static bool OnStreet(float x, float z, float margin = 0f) =>
        NearRoadLine(x, StreetHalfWidth + margin) || NearRoadLine(z, StreetHalfWidth + margin);

    private static Vector3[] MakeResurrectionPoints()
    {
        var points = new List<Vector3>();
        foreach (var x in RoadLines)
        {
            foreach (var z in RoadLines) points.Add(new Vector3(x, 0f, z));
        }
        points.Add(new Vector3(0f, 0f, -42f));
        points.Add(new Vector3(0f, 0f, 42f));
        points.Add(new Vector3(-42f, 0f, 0f));
        points.Add(new Vector3(42f, 0f, 0f));
        return points.ToArray();
    }
}
