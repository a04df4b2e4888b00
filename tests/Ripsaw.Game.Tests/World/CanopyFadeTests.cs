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

    // The faded lists are lent to renderers and given back: one lent again shows its new renderer's faded look, no
    // two renderers show one list, and a list a renderer still shows after something else dressed over it meanwhile
    // is never lent again.
    [Fact]
    public void A_faded_list_given_back_is_lent_again_only_with_its_new_renderers_look()
    {
        using var f = new DiskFixture();
        var scenery = GameContent.Of(f.Runtime).Scenery;
        var first = f.Runtime.Instantiate(scenery.Get(SceneryTemplates.TreeRound), null, Vector3.Zero);
        f.Test.Step(2);
        var firstFaded = Faded(first);
        Assert.NotEmpty(firstFaded);
        var lent = firstFaded.Select(r => r.SharedMaterials).ToList();
        var dressed = firstFaded[0];
        var dress = new[] { new Material("Shader", "dressed") };
        var held = dressed.SharedMaterials;
        dressed.SharedMaterials = dress;

        var second = f.Runtime.Instantiate(scenery.Get(SceneryTemplates.TreeRound), null, new Vector3(0f, 0f, 20f));
        var originals = new Dictionary<MeshRenderer, Material[]>();
        foreach (var r in Renderers(second)) originals[r] = r.SharedMaterials;
        f.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        f.Test.Step(2);
        var secondFaded = Faded(second);

        Assert.Same(dress, dressed.SharedMaterials);
        Assert.NotEmpty(secondFaded);
        Assert.Contains(secondFaded, r => lent.Contains(r.SharedMaterials));
        Assert.DoesNotContain(secondFaded, r => ReferenceEquals(r.SharedMaterials, held));
        Assert.Equal(secondFaded.Count, secondFaded.Select(r => r.SharedMaterials).Distinct().Count());
        Assert.All(secondFaded, r => Assert.Equal(originals[r].Select(m => m.Name + " (faded)"), r.SharedMaterials.Select(m => m.Name)));
    }

    private static List<MeshRenderer> Renderers(SceneObject tree)
    {
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        return renderers;
    }

    private static List<MeshRenderer> Faded(SceneObject tree) => Renderers(tree).Where(r => r.SharedMaterial!.IsTransparent).ToList();
}
