using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Game.Tests.Disks;

namespace Ripsaw.Game.Tests.World;

public class CanopyFadeTests
{
    // A tree the player's disk drives under: what hangs over the disk fades, the trunk does not, and all of it
    // comes back once the disk has gone; a tree beside the disk never fades.
    [Theory]
    [InlineData(SceneryTemplates.TreeRound, 0f, true)]
    [InlineData(SceneryTemplates.TreePine, 0f, true)]
    [InlineData(SceneryTemplates.TreeRound, 3f, false)]
    public void Crowns_over_the_players_disk_fade_while_it_is_under_them(string template, float besideBy, bool fades)
    {
        using var f = new DiskFixture();
        var fade = f.Camera.GetComponent<CanopyFade>()!;
        var tree = f.Runtime.Instantiate(GameContent.Of(f.Runtime).Scenery.Get(template), null, new Vector3(besideBy, 0f, 0f));
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        var originals = renderers.Select(r => r.SharedMaterials).ToList();
        f.Test.Step(2);
        var faded = renderers.Where(r => r.SharedMaterial!.IsTransparent).ToList();

        Assert.Equal(fades, faded.Count > 0);
        Assert.Equal(faded.Count, fade.FadedCount);
        Assert.All(faded, r => Assert.True(r.WorldBounds.Min.Y > 0.7f, $"{r.SceneObject.Name} faded, but it stands on the ground"));

        f.Player.Transform.Position = new Vector3(0f, 0f, 8f);
        f.Test.Step(2);
        for (var i = 0; i < renderers.Count; i++) Assert.Same(originals[i], renderers[i].SharedMaterials);
        Assert.Equal(0, fade.FadedCount);
    }
}
