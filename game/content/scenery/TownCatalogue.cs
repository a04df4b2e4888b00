using Ripsaw.Engine;

/// <summary>
/// The towns, in the order the start-up scene visits them: the saved game scene is an index into this list. Each
/// town gets its scene registered, its ground built at start-up, and its entry in every seasonal material list.
/// </summary>
public sealed class TownCatalogue
{
    /// <summary>The game's towns.</summary>
    public static readonly IReadOnlyList<TownDefinition> Standard =
    [
        new(GameSetup.FirstTownScene, TownLook.Summer, m => m.White, m => m.Foliage),
        new(GameSetup.SecondTownScene, TownLook.Autumn, m => m.AutumnLeaves, m => m.AutumnFoliage),
    ];

    public TownCatalogue()
        : this(Standard)
    {
    }

    public TownCatalogue(IReadOnlyList<TownDefinition> towns)
    {
        if (towns.Count == 0) throw new ArgumentException("A game needs at least one town.", nameof(towns));
        var taken = new HashSet<int> { GameSetup.StartupScene, GameSetup.SandboxScene };
        foreach (var town in towns)
        {
            if (!taken.Add(town.SceneIndex))
                throw new ArgumentException($"{town.Look.Name} cannot take scene index {town.SceneIndex}: it is taken.", nameof(towns));
        }
        Towns = towns;
    }

    public IReadOnlyList<TownDefinition> Towns { get; }

    public int Count => Towns.Count;

    /// <summary>The town of a saved game scene; a value out of range takes the first town.</summary>
    public TownDefinition this[int savedGameScene] => Towns[IsTown(savedGameScene) ? savedGameScene : 0];

    public bool IsTown(int savedGameScene) => savedGameScene >= 0 && savedGameScene < Towns.Count;

    /// <summary>The runtime's towns: the game's own unless a catalogue was set before the game was installed.</summary>
    public static TownCatalogue Of(Runtime runtime) => runtime.Services.GetOrCreate<TownCatalogue>();
}
