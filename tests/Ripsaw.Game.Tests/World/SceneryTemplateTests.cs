/*
 * Tests the scenery templates and the sandbox town laid out from them. The template tests go
 * through the variants of a name and check the structure that cutting relies on: pieces as direct
 * children, their layer, their colliders and their bodies. Others instantiate copies in a
 * DiskWorld and cut them, by a direct TryActivate or by driving a saw into them. The town test
 * places the same layout twice and compares the results.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.World;

public class SceneryTemplateTests
{
    /// <summary>
    /// Grass tufts are left out because they have no child pieces and a trigger collider, which the
    /// test fed from here would reject.
    /// </summary>
    public static TheoryData<string> Cuttable() =>
    [
        SceneryTemplates.TreeRound, SceneryTemplates.TreePine, SceneryTemplates.Bush, SceneryTemplates.Bench,
        SceneryTemplates.Bin, SceneryTemplates.LampPost, SceneryTemplates.Hydrant, SceneryTemplates.Fence,
        SceneryTemplates.Car, SceneryTemplates.HouseSmall, SceneryTemplates.HouseMedium, SceneryTemplates.HouseLarge,
    ];

    [Theory]
    [MemberData(nameof(Cuttable))]
    public void Every_variant_is_built_of_pieces_on_a_points_layer_and_pays_when_cut(string name)
    {
        using var w = new DiskWorld();
        // The disk stands 25 units from the copies, so the score comes from the TryActivate call
        // and not from contact.
        var disk = w.SpawnDisk(new Vector3(-20f, 0f, 0f));
        w.Step();
        foreach (var template in w.Content.Scenery.Variants(name))
        {
            Assert.Contains(template.Layer, GameLayers.PointsLayers);
            var copy = w.Runtime.Instantiate(template, null, new Vector3(5f, 0f, 0f));
            var pieces = copy.Transform.ChildCount;
            Assert.InRange(pieces, 2, 20);
            for (var i = 0; i < pieces; i++)
            {
                var piece = copy.Transform.GetChild(i).SceneObject;
                Assert.Equal(template.Layer, piece.Layer);
                Assert.NotNull(piece.GetComponent<DemolitionBody>());
                Assert.NotNull(piece.GetComponent<BoxCollider>());
            }
            Assert.False(copy.GetComponent<BoxCollider>()!.IsTrigger);
            // The tree's list of bodies is read only after a step has run with the copy in the
            // world.
            w.Step();
            Assert.Equal(pieces, copy.GetComponent<Tree>()!.DemolitionBodies.Count);

            // One disk cuts the variants one after another and keeps its score, so each variant is
            // measured against the score just before it.
            var before = disk.Score;
            copy.GetComponent<GrowItem>()!.TryActivate(disk);
            w.StepSeconds(0.4f);
            Assert.True(disk.Score > before, $"{name} paid nothing");
            // Clears the spot, since the next variant is placed at the same position.
            copy.Destroy();
        }
        Assert.DoesNotContain(w.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Reads the templates themselves, without copies. The bounds hold for each variant of a name,
    /// so equal bounds, as for the houses, demand an exact piece count.
    /// </summary>
    [Theory]
    [InlineData(SceneryTemplates.TreeRound, 4, 5)]
    [InlineData(SceneryTemplates.TreePine, 4, 4)]
    [InlineData(SceneryTemplates.HouseSmall, 10, 10)]
    [InlineData(SceneryTemplates.HouseMedium, 16, 16)]
    [InlineData(SceneryTemplates.HouseLarge, 20, 20)]
    public void Trees_have_wooden_trunks_and_houses_stay_within_twenty_pieces(string name, int min, int max)
    {
        using var w = new DiskWorld();
        foreach (var template in w.Content.Scenery.Variants(name))
        {
            Assert.InRange(template.Transform.ChildCount, min, max);
            if (name.StartsWith("Tree", StringComparison.Ordinal))
            {
                // The trunk has to be the first child, and it is the piece that carries Wood.
                var trunk = template.Transform.GetChild(0).SceneObject;
                Assert.Equal("Trunk", trunk.Name);
                Assert.NotNull(trunk.GetComponent<Wood>());
            }
        }
    }

    [Fact]
    public void A_saw_that_drives_through_a_row_of_trees_strikes_a_trunk_hard_enough_to_throw_chips()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero, player: true);
        // How a struck piece flies differs a little from run to run, so the saw gets a few trunks to strike.
        for (var i = 0; i < 4; i++)
        {
            var tree = w.Content.Scenery.Get(SceneryTemplates.TreeRound, i);
            // The trunks stand at z 3, 7, 11 and 15, straight ahead of a disk that starts at the
            // origin and moves along z.
            w.Runtime.Instantiate(tree, null, new Vector3(0f, 0f, 3f + 4f * i));
        }
        w.Step();
        disk.AddSize(300);
        var chipsShown = false;
        // Stops at the first sight of chips and gives up after 200 steps. The check runs after
        // each step, so chips that show only briefly are still noticed.
        for (var i = 0; i < 200 && !chipsShown; i++)
        {
            disk.SetMoveDirection(Vector3.UnitZ);
            w.Step();
            chipsShown = disk.WoodParticle.ActiveSelf;
        }
        Assert.True(chipsShown);
    }

    [Fact]
    public void Grass_tufts_are_trigger_grass_items_on_the_grass_layer()
    {
        using var w = new DiskWorld();
        foreach (var tuft in w.Content.Scenery.Variants(SceneryTemplates.GrassTuft))
        {
            Assert.Equal(GameLayers.Grass, tuft.Layer);
            Assert.Equal(GrowItem.Type.Grass, tuft.GetComponent<GrowItem>()!.ItemType);
            Assert.True(tuft.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.Equal(0, tuft.Transform.ChildCount);
        }
    }

    [Fact]
    public void The_sandbox_town_fills_its_circle_without_items_on_each_other_or_on_kept_places()
    {
        using var w = new DiskWorld();
        Vector3[] keep = [new(6f, 0f, 6f), new(-7f, 0f, 4f)];
        var town = SandboxTownLayout.Place(w.Runtime, w.Content.Scenery, 28f, keep, seed: 3, grassCount: 300);
        // Laid out in the same world, on top of the first town, so an equal result shows that the
        // seed decides the layout and not what already stands there.
        var again = SandboxTownLayout.Place(w.Runtime, w.Content.Scenery, 28f, keep, seed: 3, grassCount: 300);

        Assert.InRange(town.Items.Count, 30, 90);
        Assert.Equal(300, town.Grass.Count);
        Assert.Equal(town.Items.Select(i => (i.Name, i.Transform.Position)), again.Items.Select(i => (i.Name, i.Transform.Position)));
        Assert.Contains(town.Items, i => i.Layer == GameLayers.Houses);
        Assert.Contains(town.Items, i => i.Layer == GameLayers.Trees);
        Assert.Contains(town.Items, i => i.Layer == GameLayers.SmallProps);
        foreach (var item in town.Items)
        {
            var p = item.Transform.Position;
            // Distance is measured on the ground from the origin, and an item exactly on the
            // radius of 28 would fail.
            Assert.True(new Vector2(p.X, p.Z).Length() < 28f);
            Assert.All(keep, k => Assert.True(Vector3.Distance(k, p) > SandboxTownLayout.KeepClearMargin));
        }
    }
}
