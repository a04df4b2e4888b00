using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>The seasonal materials of every town, in catalogue order, for the material selectors of the scenery.</summary>
public sealed class TownMaterials
{
    private TownMaterials(Material[] leaves, Material[] grass)
    {
        Leaves = leaves;
        Grass = grass;
    }

    /// <summary>Round trees and bushes, one material per town.</summary>
    public Material[] Leaves { get; }

    /// <summary>Grass tufts, one material per town.</summary>
    public Material[] Grass { get; }

    public static TownMaterials Of(Runtime runtime)
    {
        if (runtime.Services.Get<TownMaterials>() is { } made) return made;
        var lit = LitMaterials.Of(runtime);
        var towns = TownCatalogue.Of(runtime).Towns;
        made = new TownMaterials(towns.Select(t => t.Leaves(lit)).ToArray(), towns.Select(t => t.Grass(lit)).ToArray());
        runtime.Services.Set(made);
        return made;
    }
}
