/*
 * Checks that a disk's growth stage decides what it can cut. One test feeds a contact by hand for
 * a table of layers and stages; the other stands a disk between a house and a bush and lets the
 * simulation find the contacts.
 */
using System.Numerics;
using Ripsaw.Engine.Physics;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Contacts;

public class CuttingTests
{
    [Theory]
    [InlineData(GameLayers.SmallProps, 0, true)]
    [InlineData(GameLayers.Trees, 0, true)]
    [InlineData(GameLayers.Houses, 0, false)]
    [InlineData(GameLayers.Houses, 1, true)]
    [InlineData(GameLayers.BigHouses, 2, false)]
    [InlineData(GameLayers.BigHouses, 3, true)]
    public void A_disk_cuts_only_items_on_layers_its_stage_may_destroy(int layer, int stage, bool cut)
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(new Vector3(-20f, 0f, 0f));
        var item = w.Item(layer);
        w.Step();
        // Stages are climbed one at a time with the points each asks, so the disk ends exactly at
        // the wanted one; for stage 0 the loop does nothing.
        for (var i = 1; i <= stage; i++) disk.AddSize(disk.GrowStages[i].Points);
        Assert.Equal(stage, disk.CurrentStageIndex);

        var box = item.GetComponent<BoxCollider>()!;
        w.Feed.EachStep = () => ContactFeed.Trigger(disk, box);
        w.Step();

        Assert.Equal(cut, item.IsActive());
        Assert.Equal(cut ? disk : null, item.GetDestroyDisk());
    }

    [Fact]
    public void A_disk_spawned_against_a_house_it_may_not_cut_leaves_it_standing_from_the_first_step()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        var template = w.Content.Scenery.Get(SceneryTemplates.HouseSmall);
        // Taking the collider's own offset into account puts its near face at x = 0.4, which is
        // 0.1 inside a rim of radius 0.5.
        var footprint = template.GetComponent<BoxCollider>()!;
        // The house's near face stands a little inside the disk's rim.
        var at = new Vector3(0.4f + footprint.Size.X / 2f - footprint.Center.X, 0f, -footprint.Center.Z);
        var tree = w.Runtime.Instantiate(template, null, at);
        var bush = w.Runtime.Instantiate(w.Content.Scenery.Get(SceneryTemplates.Bush), null, new Vector3(-0.6f, 0f, 0f));

        w.StepSeconds(0.5f);

        // IsActive turns true when an item is cut, so false means the house still stands.
        Assert.False(tree.GetComponent<GrowItem>()!.IsActive());
        Assert.All(tree.GetComponent<Tree>()!.DemolitionBodies, b => Assert.False(b.IsActivated));
        // The bush on the other side is the control: it shows that cutting works in this same run.
        Assert.True(bush.GetComponent<GrowItem>()!.IsActive());
        Assert.Contains(bush.GetComponent<Tree>()!.DemolitionBodies, b => b.IsActivated);
        Assert.True(disk.IsMovementBlocked, "the house pushes the disk back");
    }
}
