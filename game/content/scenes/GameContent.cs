using Ripsaw.Engine;

/// <summary>The templates of the game, built once per run and kept outside every scene.</summary>
public sealed class GameContent
{
    public GameContent()
    {
        var runtime = Runtime.Current;
        Effects = EffectsLibrary.Create(runtime);
        Disks = DiskTemplates.Create(runtime, Effects.Sparks, Effects.WoodSparks, Effects.DecorateWoodChips);
        Scenery = SceneryTemplates.Create(runtime);
        // The town build copies these by the thousand; their copiers are compiled here, at start-up, not mid-load.
        foreach (var template in Scenery.All) runtime.PrepareCopies(template);
        runtime.PrepareCopies(Effects.Sparks);
        runtime.PrepareCopies(Effects.WoodSparks);
    }

    public TownPalette Palette { get; set; } = TownPalette.Summer;
    public EffectsLibrary Effects { get; }
    public DiskTemplates Disks { get; }
    public SceneryTemplates Scenery { get; }

    public static GameContent Of(Runtime runtime)
    {
        runtime.MakeCurrent();
        return runtime.Services.GetOrCreate<GameContent>();
    }
}
