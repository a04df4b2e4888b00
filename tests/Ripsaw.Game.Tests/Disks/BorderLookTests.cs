using System.Numerics;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Disks;

/// <summary>
/// What is drawn around the town: nothing that stands past the border's inner face is ever over the saw, however
/// large it is and however hard it grinds the border, and the country around the town never lies over the town.
/// </summary>
public sealed class BorderLookTests
{
    /// <summary>Held north, into the north-east corner, and grown into the top stage against the north wall.</summary>
    [Fact]
    public void No_saw_reaches_under_anything_standing_past_the_border()
    {
        var arena = BorderArena.SummerTown;
        using var t = arena.Load();
        var top = BorderArena.Player(0).GrowStages.Length - 1;
        var player = BorderArena.Player(top - 1);
        var standing = StandingPastTheBorder(t);
        Assert.Contains(standing, r => r.SceneObject.Name == "Town Wall");

        var cases = new (float X, float Z, bool Grow)[] { (0f, 1f, true), (0f, 1f, false), (1f, 1f, false) };
        foreach (var (hx, hz, grow) in cases)
        {
            var what = grow ? "growing against the north wall" : $"stage {top + 1} held at ({hx}, {hz})";
            BorderArena.Place(t, player, hx == 0f ? new Vector3(arena.Lane, 0f, arena.Inner - 8f) : arena.StartFor(hx, hz));
            BorderArena.Hold(t, hx, hz);
            var deepest = 0f;
            for (var frame = 0; frame < 5f / TestRuntime.FrameDelta; frame++)
            {
                t.Step(1);
                if (grow && player.CurrentStageIndex < top && player.Transform.Position.Z + player.Size * 0.5f > arena.Inner - 0.05f)
                {
                    player.AddSize(player.GrowStages[top].Points);
                }
                var model = player.DiskModel;
                var renderer = model.SceneObject.GetComponent<MeshRenderer>()!;
                var center = new Vector2(model.Position.X, model.Position.Z);
                var radius = renderer.Mesh!.Bounds.Extents.X * model.LossyScale.X;
                var lowest = renderer.WorldBounds.Min.Y;
                deepest = MathF.Max(deepest, MathF.Max(center.X, center.Y) + radius);
                var under = standing.FirstOrDefault(r => r.WorldBounds.Max.Y > lowest && Overlaps(r.WorldBounds, center, radius));
                Assert.True(under is null,
                    $"{what}: the saw at {center}, radius {radius}, draws under {under?.SceneObject.Name} {under?.WorldBounds}");
            }
            Assert.Equal(top, player.CurrentStageIndex);
            Assert.True(deepest > arena.Inner, $"{what}: the saw never reached past the border's face ({deepest})");
        }
    }

    [Theory]
    [InlineData("Summer Town")]
    [InlineData("Autumn Town")]
    public void The_country_surrounds_the_town_and_keeps_off_it(string town)
    {
        using var t = new TestRuntime(seed: 1);
        var look = TownCatalogue.Standard.Single(d => d.Look.Name == town).Look;
        var meshes = TownScene.CountrysideMeshesOf(t.Runtime, look);
        var tiles = TownScene.CountryTiles().ToList();
        Assert.Equal(tiles.Count, meshes.Count);
        var sides = new HashSet<(int, int)>();
        for (var i = 0; i < tiles.Count; i++)
        {
            var center = new Vector3(tiles[i].X + TownScene.CountryTileSize / 2f, 0f, tiles[i].Z + TownScene.CountryTileSize / 2f);
            Assert.NotEmpty(meshes[i].Vertices);
            foreach (var v in meshes[i].Vertices)
            {
                var p = v + center;
                Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) >= CountrysideMesh.ClearHalfSize - 1e-3f, $"{town}: a country vertex at {p} lies over the town");
                if (p.Y > 0.3f) sides.Add((Math.Sign(MathF.Round(p.X / 80f)), Math.Sign(MathF.Round(p.Z / 80f))));
            }
        }
        // Something stands (hedges, copses, farms) on every side and in every corner of the country.
        Assert.Equal(8, sides.Count(s => s != (0, 0)));
        Assert.True(TownScene.CountryHalfSize > TownScene.WallInnerFace + 25f, "the country ends inside what the widest zoom shows past the wall");
    }

    /// <summary>Every drawn thing outside the playable square that rises above the flat verge and fields.</summary>
    private static List<MeshRenderer> StandingPastTheBorder(TestRuntime t) =>
        RenderRegistry.Of(t.Runtime).Renderers
            .Where(r => r.SceneObject.GetComponentInParent<Disk>() is null && r.WorldBounds.Max.Y > 0.05f)
            .Where(r =>
            {
                var b = r.WorldBounds;
                return b.Min.X >= TownGrid.HalfSize || b.Max.X <= -TownGrid.HalfSize
                       || b.Min.Z >= TownGrid.HalfSize || b.Max.Z <= -TownGrid.HalfSize;
            })
            .ToList();

    /// <summary>Whether the saw's disc, seen from above, covers any of a box's footprint.</summary>
    private static bool Overlaps(Bounds box, Vector2 center, float radius)
    {
        var nearest = Vector2.Clamp(center, new Vector2(box.Min.X, box.Min.Z), new Vector2(box.Max.X, box.Max.Z));
        return Vector2.Distance(nearest, center) < radius;
    }
}
