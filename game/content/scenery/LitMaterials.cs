using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>The shared materials of the scenery; colours come from the meshes' vertices, so one material draws them all.</summary>
public sealed class LitMaterials
{
    public Material White { get; } = new(ShaderNames.Lit, "Lit White") { Color = Color.White };
    public Material Foliage { get; } = new(ShaderNames.Foliage, "Foliage") { Color = Color.White };

    /// <summary>Leaves turned orange, gold and brown: the autumn town's round trees and bushes.</summary>
    public Material AutumnLeaves { get; } = new(ShaderNames.Lit, "Autumn Leaves") { Color = new Color(2.8f, 0.8f, 0.55f) };

    /// <summary>Foliage turned gold and russet: the autumn town's grass.</summary>
    public Material AutumnFoliage { get; } = new(ShaderNames.Foliage, "Autumn Foliage") { Color = new Color(1.9f, 0.95f, 0.75f) };
    public Material Unlit { get; } = new(ShaderNames.Unlit, "Unlit White") { Color = Color.White };

    /// <summary>What a house turns into while it hides the player's disk: its own colours, faint.</summary>
    public Material SeeThrough { get; } = new(ShaderNames.SeeThrough, "See Through") { Color = new Color(1f, 1f, 1f, 0.17f) };

    public static LitMaterials Of(Runtime runtime) => runtime.Services.GetOrCreate<LitMaterials>();
}
