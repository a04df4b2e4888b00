using Ripsaw.Engine;

/// <summary>The templates of the game, built once per run and kept outside every scene.</summary>
public sealed class GameContent
{
    public GameContent()
    {
        var runtime = Runtime.Current;
        Effects = PlaceholderEffects.Create();
        Disks = DiskTemplates.Create(runtime, Effects.Sparks, Effects.WoodSparks, Effects.DecorateWoodChips);
    }

    public TownPalette Palette { get; set; } = TownPalette.Summer;
    public PlaceholderEffects Effects { get; }
    public DiskTemplates Disks { get; }

    public static GameContent Of(Runtime runtime)
    {
        runtime.MakeCurrent();
        return runtime.Services.GetOrCreate<GameContent>();
    }
}
