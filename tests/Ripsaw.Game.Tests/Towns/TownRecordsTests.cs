/*
 * Checks the town generator and the records file that the game loads by default. The first test
 * plans towns from seeds and compares the written output. The second reads the committed file with
 * the real scenery templates and holds its placements against the street layout in TownGrid, so a
 * change to the grid, the templates or the file can make it fail.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Testing;
using Ripsaw.Tools;

namespace Ripsaw.Game.Tests.Towns;

public class TownRecordsTests
{
    [Fact]
    public void The_generator_writes_the_same_bytes_for_the_same_seed_and_another_town_for_another()
    {
        using var t = new TestRuntime();
        var templates = GameContent.Of(t.Runtime).Scenery;

        // Seed 9 is planned twice from the start, so both the planner and the writer have to
        // repeat themselves exactly.
        var first = PlacementRecordsFile.Write(TownPlanner.Plan(templates, 9).Records);
        var again = PlacementRecordsFile.Write(TownPlanner.Plan(templates, 9).Records);
        var other = PlacementRecordsFile.Write(TownPlanner.Plan(templates, 10).Records);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void The_committed_records_resolve_every_template_and_lay_out_a_playable_town()
    {
        using var t = new TestRuntime();
        var templates = GameContent.Of(t.Runtime).Scenery;
        var builder = PlacementRecordsFile.Read(TownData.DefaultPath, templates.Find);

        var placements = builder.SpawnItems.SelectMany(r => r.TransformStatuses.Select(p => (r.TemplateObject, p))).ToList();
        var grass = placements.Where(x => x.TemplateObject.GetComponent<Grass>() is not null).ToList();
        // Except also drops equal entries, so this list suits checks on each placement but not
        // counts.
        var items = placements.Except(grass).ToList();
        Assert.InRange(grass.Count, 9500, 10000);
        foreach (var name in new[] { SceneryTemplates.HouseSmall, SceneryTemplates.HouseMedium, SceneryTemplates.HouseLarge,
                     SceneryTemplates.TreeRound, SceneryTemplates.Fence, SceneryTemplates.Bench, SceneryTemplates.Bin,
                     SceneryTemplates.LampPost, SceneryTemplates.Hydrant, SceneryTemplates.Car })
        {
            Assert.Contains(items, x => x.TemplateObject.Name == name);
        }

        var limit = TownGrid.HalfSize;
        Assert.All(placements, x => Assert.True(MathF.Abs(x.p.Position.X) < limit && MathF.Abs(x.p.Position.Z) < limit));
        // Disks start and come back on open ground.
        foreach (var keep in TownGrid.KeepClear())
        {
            Assert.DoesNotContain(items, x => Vector3.Distance(x.p.Position, keep) < 2.5f);
        }
        // Only cars stand on the roads; houses and trees stay off the streets altogether.
        foreach (var (template, p) in items)
        {
            // Being near a road line on either axis is enough, as roads run both ways.
            var onRoad = TownGrid.NearRoadLine(p.Position.X, TownGrid.RoadHalfWidth) || TownGrid.NearRoadLine(p.Position.Z, TownGrid.RoadHalfWidth);
            // Works in both directions: a car off the road fails, and so does anything else on it.
            Assert.Equal(template.Name == SceneryTemplates.Car, onRoad);
            // The name test leaves cars out, whichever layer their template is on, since they have
            // to stand on the road.
            if (template.Layer is GameLayers.Houses or GameLayers.BigHouses or GameLayers.Trees && template.Name != SceneryTemplates.Car)
            {
                Assert.False(TownGrid.OnStreet(p.Position.X, p.Position.Z), $"{template.Name} at {p.Position}");
            }
        }
    }
}
