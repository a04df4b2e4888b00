/*
 * Builds two grass tuft templates, green and light green, and registers both under one name, so
 * they become variants 0 and 1. A tuft is a single mesh on a root object and bypasses SceneryKit,
 * which leaves the kit's piece count untouched. LitMaterials and TownMaterials supply its
 * materials through the runtime.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;

/// <summary>Grass tufts: grow items of the grass kind on the layer "Grass", with a trigger box and no pieces.</summary>
internal static class SceneryGrass
{
    public static void Add(Runtime runtime, SceneryTemplates into)
    {
        into.Add(SceneryTemplates.GrassTuft, Tuft(runtime, SceneryPalette.Grass, 5));
        into.Add(SceneryTemplates.GrassTuft, Tuft(runtime, SceneryPalette.GrassLight, 11));
    }

    private static SceneObject Tuft(Runtime runtime, Color color, int seed)
    {
        var tuft = SceneObject.CreateTemplate(SceneryTemplates.GrassTuft);
        tuft.Layer = GameLayers.Grass;
        var mesh = Meshes.GrassTuft(color, 6, seed);
        tuft.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        var materials = LitMaterials.Of(runtime);
        var renderer = tuft.AddComponent<MeshRenderer>(r => r.SharedMaterial = materials.Foliage);
        tuft.AddComponent<BoxCollider>(c =>
        {
            // A trigger overlaps without blocking. Centre 0.17 with height 0.34 puts the box from
            // the ground up to 0.34.
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 0.17f, 0f);
            c.Size = new Vector3(0.35f, 0.34f, 0.35f);
        });
        tuft.AddComponent<GrowItem>(g => g.ItemType = GrowItem.Type.Grass);
        tuft.AddComponent<Grass>();
        tuft.AddComponent<MaterialSelector>(m =>
        {
            // The spread fills a new collection, so tufts don't share one list.
            m.Materials = [.. TownMaterials.Of(runtime).Grass];
            m.MeshRenderer = renderer;
        });
        return tuft;
    }
}
