/*
 * Tests when a house built of demolition pieces falls as a whole, and what it shows before and
 * after. A test builds a house in a fresh DiskWorld and steps once so that it starts whole, then
 * loosens pieces or calls Collapse directly. The thresholds are judged in a world step, not at the
 * moment a piece comes loose, so the order of loosening, stepping and asserting matters. Counting
 * the pieces still standing shows how far the fall has gone.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.World;

public class HouseCollapseTests
{
    /// <summary>A row of touching unit blocks on the ground: every block is in the connected cluster.</summary>
    private static HouseCollapse Row(DiskWorld w, int pieces, Action<HouseCollapse>? setUp = null)
    {
        var root = new SceneObject("House") { Layer = GameLayers.Houses };
        root.Transform.Position = new Vector3(30f, 0f, 0f);
        for (var i = 0; i < pieces; i++)
        {
            var piece = new SceneObject("Block " + i, root.Transform);
            // Blocks one unit wide sit one unit apart, so neighbours share a face, and a centre at
            // 0.5 puts their undersides at height 0.
            piece.Transform.LocalPosition = new Vector3(i, 0.5f, 0f);
            piece.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Box(Vector3.One, Color.White));
            piece.AddComponent<MeshRenderer>(r => r.SharedMaterial = LitMaterials.Of(w.Runtime).White);
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<DemolitionBody>();
        }
        // The pieces exist before the root gets its components, and HouseCollapse comes last,
        // after the item, tree and connectivity components on the same object.
        root.AddComponent<GrowItem>();
        root.AddComponent<Tree>();
        root.AddComponent<DemolitionConnectivity>();
        return root.AddComponent<HouseCollapse>(setUp);
    }

    /// <summary>
    /// Loosens from one end, so the rest stays a single touching run: 8 of 20 leaves blocks 8 to
    /// 19. The count must not exceed the number of children.
    /// </summary>
    private static void Loosen(HouseCollapse house, int count)
    {
        for (var i = 0; i < count; i++) house.Transform.GetChild(i).SceneObject.GetComponent<DemolitionBody>()!.Activate();
    }

    /// <summary>
    /// A piece counts only while it is alive, shown and not activated, so both hiding and loosening
    /// lower the result.
    /// </summary>
    private static int Standing(HouseCollapse house)
    {
        var n = 0;
        for (var i = 0; i < house.Transform.ChildCount; i++)
        {
            var child = house.Transform.GetChild(i).SceneObject;
            if (child.IsAlive() && child.ActiveSelf && !child.GetComponent<DemolitionBody>()!.IsActivated) n++;
        }
        return n;
    }

    /// <summary>
    /// Share is a fraction and integrity a percentage, and both must be undercut, not just met: 6
    /// loose of 10 leaves 0.4, below 0.5, while 7 loose of 20 leaves exactly 65. Each row sets at
    /// least one threshold to 0, which switches that test off, so the other decides alone.
    /// </summary>
    [Theory]
    // pieces, loose pieces, share threshold, integrity threshold, collapses
    [InlineData(10, 5, 0.5f, 0f, false)] // exactly half intact still stands
    [InlineData(10, 6, 0.5f, 0f, true)]
    [InlineData(20, 7, 0f, 65f, false)] // integrity exactly 65
    [InlineData(20, 8, 0f, 65f, true)] // 12 of 20 left
    [InlineData(20, 20, 0f, 0f, false)] // both tests off
    public void A_house_collapses_in_the_first_frame_below_its_thresholds(int pieces, int loose, float share,
        float integrity, bool collapses)
    {
        using var w = new DiskWorld();
        var house = Row(w, pieces, h =>
        {
            h.ChildCountForCollapse = share;
            h.IntegrityToCollapse = integrity;
        });
        w.Step();
        Loosen(house, loose);
        Assert.False(house.IsCollapsed());

        w.Step();
        Assert.Equal(collapses, house.IsCollapsed());
    }

    [Fact]
    public void A_collapse_brings_the_whole_house_down_within_half_a_second_and_happens_once()
    {
        using var w = new DiskWorld();
        var house = Row(w, 20);
        w.Step();
        Loosen(house, 8);
        w.Step();
        Assert.True(house.IsCollapsed());
        Assert.False(house.Enabled);
        Assert.True(Standing(house) > 0, "the gradual collapse starts with a part of the house");

        // A second call on a house already collapsing must not restart or disturb the fall. The
        // extra 0.05 seconds lets the step that passes the delay run.
        house.Collapse();
        w.StepSeconds(HouseCollapse.FinalBreakDelay + 0.05f);
        Assert.Equal(0, Standing(house));
        Assert.True(house.IsCollapsed());
    }

    [Fact]
    public void A_cut_house_hides_nothing_until_it_collapses_then_the_cutting_stage_share()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(new Vector3(0f, 0f, 0f), player: true);
        var house = Row(w, 10);
        w.Step();
        var item = house.GetComponent<GrowItem>()!;
        Assert.False(item.DestroyChildrenOnActive);

        item.TryActivate(disk);
        w.StepSeconds(0.5f);
        Assert.True(disk.Score > 0);
        // A cut pays score but leaves all ten blocks shown and unactivated.
        Assert.Equal(10, Standing(house));

        house.Collapse();
        // Counted with no step after Collapse, so the hiding has to happen inside the call. The
        // number is rounded down: a share of 0.25 would hide 2 of 10.
        var hidden = 0;
        for (var i = 0; i < 10; i++) if (!house.Transform.GetChild(i).SceneObject.ActiveSelf) hidden++;
        Assert.Equal((int)MathF.Floor(disk.GetCurrentStage().RemoveDestroyedObjectFragmentsPercent * 10), hidden);
    }

    [Fact]
    public void A_house_that_never_collapses_lists_its_pieces_and_its_own_renderer_and_stands()
    {
        using var w = new DiskWorld();
        var house = Row(w, 4, h => h.NotCollapsing = true);
        // The root's own renderer is added after HouseCollapse but before the first step, and must
        // still be listed, behind the four blocks.
        house.SceneObject.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Box(Vector3.One, Color.White));
        var own = house.SceneObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = LitMaterials.Of(w.Runtime).White);
        w.Step();
        Loosen(house, 4);
        w.Step(3);

        Assert.Equal(5, house.MeshRenderers.Count);
        Assert.Same(own, house.MeshRenderers[^1]);
        Assert.False(house.IsCollapsed());
    }

    [Theory]
    [InlineData(SceneryTemplates.HouseSmall)]
    [InlineData(SceneryTemplates.HouseMedium)]
    [InlineData(SceneryTemplates.HouseLarge)]
    public void Every_house_template_collapses_and_lists_all_its_pieces(string name)
    {
        using var w = new DiskWorld();
        var copy = w.Runtime.Instantiate(w.Content.Scenery.Get(name), null, new Vector3(40f, 0f, 0f));
        w.Step();
        var house = copy.GetComponent<HouseCollapse>()!;
        // Equal counts mean one listed renderer for each direct child of the template.
        Assert.Equal(copy.Transform.ChildCount, house.MeshRenderers.Count);
        Assert.True(copy.GetComponent<DemolitionConnectivity>()!.Integrity > 99f, name + " starts whole");

        house.Collapse();
        w.StepSeconds(HouseCollapse.FinalBreakDelay + 0.05f);
        Assert.Equal(0, Standing(house));
    }
}
