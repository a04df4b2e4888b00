using Ripsaw.Engine;

/// <summary>
/// The difficulty levels: the saved choice and what each level does to a bot. Levels touch only what is ours to
/// tune (the bots' speeds per stage and how much they start with), applied on top of the tuning values so that
/// they compose with any retuning; the bots' rules are the same at every level.
/// </summary>
public static class Difficulty
{
    public static readonly IReadOnlyList<DifficultyLevel> Levels = [DifficultyLevel.Easy, DifficultyLevel.Normal, DifficultyLevel.Hard];

    /// <summary>The saved level; a stored number that is no level reads as Normal.</summary>
    public static DifficultyLevel Current
    {
        get
        {
            var stored = SaveManager.I.Difficulty.Get();
            return Enum.IsDefined((DifficultyLevel)stored) ? (DifficultyLevel)stored : DifficultyLevel.Normal;
        }
    }

    public static void Set(DifficultyLevel level) => SaveManager.I.Difficulty.Set((int)level);

    public static DifficultyModifiers ModifiersOf(DifficultyLevel level) => level switch
    {
        DifficultyLevel.Easy => new DifficultyModifiers(0.8f, 0),
        DifficultyLevel.Hard => new DifficultyModifiers(1.08f, 1),
        _ => new DifficultyModifiers(1f, 0),
    };

    public static string NameOf(DifficultyLevel level) => level switch
    {
        DifficultyLevel.Easy => "Easy",
        DifficultyLevel.Hard => "Hard",
        _ => "Normal",
    };

    /// <summary>"easy", "normal" or "hard" (any case) as a level; null for anything else.</summary>
    public static DifficultyLevel? Parse(string text)
    {
        foreach (var level in Levels)
        {
            if (string.Equals(NameOf(level), text, StringComparison.OrdinalIgnoreCase)) return level;
        }
        return null;
    }

    /// <summary>
    /// The level of the current scene's match: the saved level when the match started (its first question), so a
    /// level changed from the pause menu counts from the next match.
    /// </summary>
    public static DifficultyLevel OfMatch(Runtime runtime)
    {
        return runtime.Services.GetOrCreate<MatchDifficulty>().For(runtime.Scenes.ActiveScene, Current);
    }

    /// <summary>Makes a bot disk take the match's level as the match starts. Call it as the bot is spawned.</summary>
    public static void ApplyToBot(Disk bot) => bot.SceneObject.AddComponent<BotDifficulty>();
}
