/*
 * Tests the tint that marks scenery the player's disk will be able to cut one stage later. Each
 * test places one template near the disk, remembers the material lists of its renderers, steps the
 * world and compares the lists by reference. Moving the disk far away must bring back the very
 * same list objects, not equal copies.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Game.Tests.Disks;

namespace Ripsaw.Game.Tests.World;

/// <summary>
/// The rows bracket the rule from both sides: the small house is tinted at stage 0 but not at stage
/// 1, and the large one at stage 2 but not at stage 1, where it is more than one stage ahead. At
/// distance 12 the small house is out of reach.
/// </summary>
public class NextStageCueTests
{
    // Scenery near the player's disk is tinted when the disk's stage cannot cut it but the next stage can.
    [Theory]
    [InlineData(SceneryTemplates.HouseSmall, 0, 4f, true)]
    [InlineData(SceneryTemplates.HouseSmall, 0, 12f, false)]
    [InlineData(SceneryTemplates.HouseSmall, 1, 4f, false)]
    [InlineData(SceneryTemplates.TreeRound, 0, 2.5f, false)]
    [InlineData(SceneryTemplates.HouseLarge, 2, 6f, true)]
    [InlineData(SceneryTemplates.HouseLarge, 1, 6f, false)]
    [InlineData(SceneryTemplates.Bench, 0, 2f, false)]
    public void Scenery_of_the_next_stage_near_the_disk_is_tinted(string template, int stage, float distance, bool tinted)
    {
        using var f = new DiskFixture();
        // Feeds the disk the Points of each stage in turn, so stage 0 adds nothing and stage 2
        // adds two amounts.
        for (var i = 1; i <= stage; i++) f.Player.AddSize(f.Player.GrowStages[i].Points);
        var cue = f.Camera.GetComponent<NextStageCue>()!;
        var item = f.Runtime.Instantiate(GameContent.Of(f.Runtime).Scenery.Get(template), null, new Vector3(distance, 0f, 0f));
        var renderers = new List<MeshRenderer>();
        item.GetComponentsInChildren(renderers);
        // Must be taken before the first step, while the renderers still hold their own lists.
        var originals = renderers.Select(r => r.SharedMaterials).ToList();
        f.Test.Step(2);

        Assert.Equal(tinted, cue.Tinted.Count == 1);
        for (var i = 0; i < renderers.Count; i++) Assert.Equal(!tinted, ReferenceEquals(originals[i], renderers[i].SharedMaterials));

        f.Player.Transform.Position = new Vector3(-30f, 0f, 0f);
        f.Test.Step(2);
        for (var i = 0; i < renderers.Count; i++) Assert.Same(originals[i], renderers[i].SharedMaterials);
    }

    [Fact]
    public void A_tint_under_a_faded_crown_comes_off_once_the_crown_is_back()
    {
        using var f = new DiskFixture();
        var tree = f.Runtime.Instantiate(GameContent.Of(f.Runtime).Scenery.Get(SceneryTemplates.TreeRound), null, new Vector3(2f, 0f, 0f));
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        var originals = renderers.Select(r => r.SharedMaterials).ToList();
        f.Test.Step(2);
        // Puts the disk almost at the tree's own position, where at least one renderer turns
        // transparent.
        f.Player.Transform.Position = new Vector3(2f, 0f, 0.2f);
        f.Test.Step(3);
        Assert.Contains(renderers, r => r.SharedMaterial!.IsTransparent);
        f.Player.Transform.Position = new Vector3(-30f, 0f, 0f);
        f.Test.Step(3);
        for (var i = 0; i < renderers.Count; i++) Assert.Same(originals[i], renderers[i].SharedMaterials);
    }
}
