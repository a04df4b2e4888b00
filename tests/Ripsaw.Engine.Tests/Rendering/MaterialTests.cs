/*
 * Pins down who sees a change to a material. Reading Material gives a renderer its own instance,
 * which then also takes the place of the shared one in its SharedMaterial, while other renderers
 * and the source material keep their values. The tests also cover swapping whole material lists,
 * copying templates and the numeric ids that stand for shader property names. A TestRuntime is
 * open in each test before scene objects are made or ids are looked up.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    /// <summary>
    /// The material is assigned as a one-element list, so SharedMaterial and Material both refer to
    /// that single slot.
    /// </summary>
    private static MeshRenderer Renderer(Material shared)
    {
        var o = new SceneObject("Saw");
        o.AddComponent<MeshFilter>(f => f.Mesh = Meshes.SawBlade());
        return o.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { shared });
    }

    [Fact]
    public void Instance_material_changes_show_only_on_its_renderer()
    {
        using var t = new TestRuntime();
        var shared = new Material(ShaderNames.Saw);
        var a = Renderer(shared);
        var b = Renderer(shared);

        var heat = ShaderProperty.ToId("_Heat");
        // This first read of Material makes the instance; later reads must return the same one, or
        // the values set here would be lost.
        a.Material.SetFloat(heat, 0.8f);
        a.Material.SetColor(ShaderProperty.ToId("_EmmisiveColor"), new Color(1, 0.5f, 0));

        Assert.Same(a.Material, a.Material);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0.8f, a.Material.GetFloat(heat));
        Assert.Equal(0f, shared.GetFloat(heat));
        Assert.Equal(ShaderNames.Saw, a.Material.Shader);
    }

    [Fact]
    public void Shared_material_lists_can_be_swapped_and_restored()
    {
        using var t = new TestRuntime();
        var solid = new Material(ShaderNames.Lit);
        var seeThrough = new Material(ShaderNames.SeeThrough) { Color = new Color(1, 1, 1, 0.3f) };
        var r = Renderer(solid);
        // Keeps the list itself, so that assigning it back restores the very same material object
        // and not an equal copy.
        var original = r.SharedMaterials;

        r.SharedMaterials = new[] { seeThrough };
        Assert.True(r.SharedMaterial!.IsTransparent);
        r.SharedMaterials = original;
        Assert.Same(solid, r.SharedMaterial);
        Assert.False(solid.IsTransparent);
    }

    [Fact]
    public void Property_ids_are_stable_across_runtimes_for_the_game_shaders()
    {
        int heat, emission, shadow, custom;
        using (new TestRuntime())
        {
            heat = ShaderProperty.ToId("_Heat");
            emission = ShaderProperty.ToId("_EmmisiveColor");
            // The custom name is looked up before _ShadowIntensity here and not at all in the
            // second runtime. The shadow id must still match there, so ids of the game's shaders
            // cannot depend on the order of lookups.
            custom = ShaderProperty.ToId("_Wobble");
            shadow = ShaderProperty.ToId("_ShadowIntensity");
            Assert.Equal(custom, ShaderProperty.ToId("_Wobble"));
            Assert.Equal("_Wobble", ShaderProperty.Table(Runtime.Current).NameOf(custom));
        }
        using (new TestRuntime())
        {
            Assert.Equal(heat, ShaderProperty.ToId("_Heat"));
            Assert.Equal(emission, ShaderProperty.ToId("_EmmisiveColor"));
            Assert.Equal(shadow, ShaderProperty.ToId("_ShadowIntensity"));
            Assert.Equal(ShaderProperty.Heat, heat);
        }
        // Four distinct values prove that no two names share an id, the custom one included.
        Assert.Equal(4, new[] { heat, emission, shadow, custom }.Distinct().Count());
    }

    [Fact]
    public void Template_copies_share_materials_until_one_takes_an_instance()
    {
        using var t = new TestRuntime();
        var shared = new Material(ShaderNames.Shadow);
        var template = SceneObject.CreateTemplate("Shadow");
        template.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Ring(0, 0.5f));
        template.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { shared });

        var a = t.Runtime.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = t.Runtime.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Only the first copy touches Material, so only it leaves the shared material; the second
        // still reads the default 0.
        a.Material.SetFloat(ShaderProperty.ShadowIntensity, 0.475f);

        Assert.Same(shared, b.SharedMaterial);
        // The two renderers must hold separate lists, otherwise putting an instance into one would
        // change the other.
        Assert.NotSame(a.SharedMaterials, b.SharedMaterials);
        Assert.Equal(0.475f, a.Material.GetFloat(ShaderProperty.ShadowIntensity));
        Assert.Equal(0f, b.SharedMaterial!.GetFloat(ShaderProperty.ShadowIntensity));
    }
}
