using Ripsaw.Engine.Rendering;

/// <summary>
/// One town of the game: the build index of its scene, its look (ground colours, sky, sun), and the materials its
/// seasonal leaves and its grass are drawn with. Materials are made once per run from the shared scenery materials.
/// </summary>
public sealed record TownDefinition(
    int SceneIndex, TownLook Look, Func<LitMaterials, Material> Leaves, Func<LitMaterials, Material> Grass);
