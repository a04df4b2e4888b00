/// <summary>How hard the bots play; saved under <see cref="Difficulty.Key"/>.</summary>
public enum DifficultyLevel
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
