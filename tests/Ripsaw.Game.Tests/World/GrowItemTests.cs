/*
 * Checks what happens to a GrowItem after a disk cuts it: the points, the colliders, and the
 * pieces listed by its Tree component. A cut makes the item active and takes it off
 * GrowItemManager's list at once. After its death time the disk is paid and a share of the pieces
 * is hidden, and five seconds later the remaining ones are set loose or switched off. Most tests
 * call TryActivate directly and then step to just before and just after one of these moments.
 */
using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.World;

public class GrowItemTests
{
    [Fact]
    public void A_disk_resting_on_an_item_cuts_it_once_and_is_paid_once()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        // At 0.4 from the disk's centre the bench touches it from the start, so the contact alone
        // makes the cut; the disk is never told to move.
        var bench = w.Runtime.Instantiate(w.Content.Scenery.Get(SceneryTemplates.Bench), null, new Vector3(0.4f, 0f, 0f));
        var item = bench.GetComponent<GrowItem>()!;
        Assert.Contains(item, GrowItemManager.GetItems());

        w.Step(3);
        Assert.True(item.IsActive());
        Assert.DoesNotContain(item, GrowItemManager.GetItems());
        // Cut but not yet paid: the points come only with the death step.
        Assert.Equal(0, disk.Score);
        Assert.Same(disk, item.GetDestroyDisk());

        w.StepSeconds(3f);
        // The disk has rested there for three seconds and the score is still one payment of 10,
        // not a multiple of it.
        Assert.Equal(10, disk.Score);
        Assert.All(bench.GetComponents<Collider>(), c => Assert.False(c.Enabled));
    }

    [Theory]
    [InlineData(GameLayers.SmallProps, 10)]
    [InlineData(GameLayers.BigHouses, 1000)]
    [InlineData(GameLayers.Trees, 50)]
    [InlineData(GameLayers.Houses, 200)]
    public void Points_follow_the_items_layer_and_arrive_after_the_death_time(int layer, int points)
    {
        using var w = new DiskWorld();
        // The disk stands well away from the item, so the direct TryActivate call is the only
        // possible cause of the cut.
        var disk = w.SpawnDisk(new Vector3(20f, 0f, 0f));
        var item = w.Item(layer);
        w.Step();

        item.TryActivate(disk);
        // The waits of 0.26 and then 0.32 seconds in all enclose the item's death time of 0.3.
        w.StepSeconds(0.26f);
        Assert.Equal(0, disk.Score);
        w.StepSeconds(0.06f);
        Assert.Equal(points, disk.Score);
    }

    [Fact]
    public void An_item_without_a_death_time_pays_within_the_call_that_cut_it_even_before_its_first_frame()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(new Vector3(20f, 0f, 0f));
        // No step is run between creating and cutting the item, so the payment cannot depend on
        // anything prepared in a first frame.
        var item = w.Item(GameLayers.Trees, deathTime: 0f);

        item.TryActivate(disk);

        Assert.Equal(50, disk.Score);
        Assert.False(item.GetComponent<BoxCollider>()!.Enabled);
    }

    [Theory]
    [InlineData(GameLayers.Border)]
    [InlineData(GameLayers.RigidbodySaw)]
    [InlineData(GameLayers.Fragments)]
    [InlineData(0)]
    public void An_item_on_a_layer_without_points_logs_an_error_and_stays_cut_with_its_colliders(int layer)
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(new Vector3(20f, 0f, 0f));
        var item = w.Item(layer, pieces: 4);
        w.Step();
        var errorsBefore = w.Runtime.Log.Count(LogLevel.Error);

        // Announced before the cut, because the cut leads to an error in the log that this test
        // wants.
        w.Test.ExpectErrors();
        item.TryActivate(disk);
        // Longer than the death time and the five seconds after it together, so a later handling
        // of the pieces would have shown by now.
        w.StepSeconds(6f);

        Assert.Equal(errorsBefore + 1, w.Runtime.Log.Count(LogLevel.Error));
        Assert.Contains(w.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NotSupportedException"));
        Assert.Equal(0, disk.Score);
        Assert.True(item.IsActive());
        Assert.DoesNotContain(item, GrowItemManager.GetItems());
        // The item remains half finished: active and off the list, but with its collider enabled
        // and its pieces neither hidden nor set loose.
        Assert.True(item.GetComponent<BoxCollider>()!.Enabled);
        Assert.All(item.GetComponent<Tree>()!.DemolitionBodies, b =>
        {
            Assert.True(b.SceneObject.ActiveSelf);
            Assert.False(b.IsActivated);
        });
    }

    /// <summary>
    /// The share is rounded down: 0.5 of 7 is 3.5 and hides 3, 0.2 of 4 is 0.8 and hides none. For
    /// a far item the share does not matter and all the pieces go.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 7, false, 3)]
    [InlineData(0.5f, 7, true, 7)]
    [InlineData(0.2f, 4, false, 0)]
    [InlineData(0.2f, 4, true, 4)]
    [InlineData(1f, 5, false, 5)]
    public void The_death_step_hides_the_cutting_stages_share_of_pieces_or_all_of_a_far_item(float share, int pieces,
        bool far, int hidden)
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        w.FarTest(disk.Transform, farDistance: 10f);
        var item = w.Item(GameLayers.SmallProps, pieces, position: new Vector3(far ? 30f : 5f, 0f, 0f));
        w.Step();
        // The share is read from the stage of the disk that makes the cut, so it has to be set on
        // that disk before TryActivate.
        disk.GetCurrentStage().RemoveDestroyedObjectFragmentsPercent = share;

        item.TryActivate(disk);
        w.StepSeconds(0.32f);

        var off = 0;
        for (var i = 0; i < item.Transform.ChildCount; i++) off += item.Transform.GetChild(i).SceneObject.ActiveSelf ? 0 : 1;
        Assert.Equal(hidden, off);
    }

    [Fact]
    public void A_house_that_keeps_its_pieces_or_was_never_cut_hides_nothing()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        var kept = w.Item(GameLayers.Houses, pieces: 6, position: new Vector3(5f, 0f, 0f));
        kept.DestroyChildrenOnActive = false;
        var uncut = w.Item(GameLayers.Houses, pieces: 6, position: new Vector3(-5f, 0f, 0f));
        w.Step();
        // A share of 1 would hide all six pieces, so any piece still on is due to the flag or to
        // the missing cut.
        disk.GetCurrentStage().RemoveDestroyedObjectFragmentsPercent = 1f;

        kept.TryActivate(disk);
        w.StepSeconds(0.4f);
        // Called without a cut, so there is no disk whose stage could give a share; the call must
        // leave the pieces alone.
        uncut.DestroyChildren();

        // 200 is the payment for one house, which shows that the kept one did go through its death
        // step.
        Assert.Equal(200, disk.Score);
        foreach (var item in new[] { kept, uncut })
        {
            for (var i = 0; i < 6; i++) Assert.True(item.Transform.GetChild(i).SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Five_seconds_after_the_death_step_the_remaining_pieces_go_loose_or_far_ones_are_switched_off()
    {
        using var w = new DiskWorld();
        var player = w.SpawnDisk(Vector3.Zero);
        w.FarTest(player.Transform, farDistance: 10f);
        // The item itself is within the limit of 10, so the death step does not hide it whole;
        // distance is judged for each piece later on.
        var item = w.Item(GameLayers.SmallProps, pieces: 4, position: new Vector3(8f, 0f, 0f));
        // Piece 0 lies beyond the far distance and has been set loose by an activator; piece 1 stands far too.
        item.Transform.GetChild(0).Position = new Vector3(30f, 0.5f, 0f);
        item.Transform.GetChild(1).Position = new Vector3(12f, 0.5f, 0f);
        w.Step();
        // With a share of 0 the death step hides nothing and leaves all the pieces to the later
        // step.
        player.GetCurrentStage().RemoveDestroyedObjectFragmentsPercent = 0f;
        var pieces = item.GetComponent<Tree>()!.DemolitionBodies;
        pieces[0].Activate();
        // A loose piece would otherwise shrink and be destroyed after its short life time, before
        // the checks at the end can look at it.
        pieces[0].Fade = pieces[0].Fade with { LifeTime = 100f };
        // A piece may be gone before its turn comes; the later step must pass over it without
        // logging an error.
        pieces[3].SceneObject.Destroy();

        item.TryActivate(player);
        // The death time of 0.3 plus 4.9 seconds is just before the later step; another 0.2 goes
        // past it.
        w.StepSeconds(0.3f + 4.9f);
        Assert.False(pieces[2].IsActivated);
        Assert.True(pieces[1].SceneObject.ActiveSelf);

        w.StepSeconds(0.2f);
        // Piece 0 is far but already loose, so it stays on. Piece 1 is far and still standing, so
        // it is switched off without being activated. Piece 2 is near and goes loose.
        Assert.True(pieces[0].SceneObject.ActiveSelf);
        Assert.False(pieces[1].SceneObject.ActiveSelf);
        Assert.False(pieces[1].IsActivated);
        Assert.True(pieces[2].IsActivated);
        Assert.DoesNotContain(w.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Pieces_are_listed_in_child_order_with_the_fade_of_a_loose_piece_and_shrink_away_after_a_second()
    {
        using var w = new DiskWorld();
        var root = new SceneObject("Tree") { Layer = GameLayers.Trees };
        var a = new SceneObject("a", root.Transform).AddComponent<DemolitionBody>();
        // A child without a DemolitionBody between the two others, to show that it is left out and
        // does not upset the order.
        new SceneObject("plain", root.Transform);
        var b = new SceneObject("b", root.Transform).AddComponent<DemolitionBody>();
        b.SceneObject.AddComponent<BoxCollider>();
        var tree = root.AddComponent<Tree>();
        Assert.Contains(tree, TreeManager.GetItems());
        w.Step();

        Assert.Equal(new[] { a, b }, tree.DemolitionBodies);
        Assert.All(tree.DemolitionBodies, body =>
        {
            Assert.True(body.Fade.FadeWhenActivated);
            Assert.Equal(1f, body.Fade.LifeTime);
            Assert.Equal(FadeType.ScaleDown, body.Fade.FadeType);
            Assert.Equal(0.5f, body.Fade.FadeTime);
        });

        b.Activate();
        // 0.96 seconds is still within the life time of 1 second, so the piece has its full size.
        w.StepSeconds(0.96f);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        w.StepSeconds(0.3f);
        // About 0.26 of the 0.5 seconds of shrinking have passed, so roughly half the size is
        // left. After another 0.3 seconds the total of 1.56 is past the end at 1.5.
        Assert.InRange(b.Transform.LocalScale.X, 0.3f, 0.7f);
        w.StepSeconds(0.3f);
        Assert.True(b.SceneObject.IsDestroyed);

        root.Destroy();
        w.Step();
        Assert.DoesNotContain(tree, TreeManager.GetItems());
    }
}
