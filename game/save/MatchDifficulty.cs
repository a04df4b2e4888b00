using Ripsaw.Engine;

/// <summary>The level a scene's match is played at: the saved level when the scene first asked for it.</summary>
public sealed class MatchDifficulty
{
    public Scene? Scene { get; set; }
    public DifficultyLevel Level { get; set; }
}
