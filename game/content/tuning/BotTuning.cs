/// <summary>
/// What the bots' disks carry on top of the disk tuning, before a difficulty level's modifiers: Normal plays with
/// these. The bots' states rest a second after every cut and wander near it, so they gather more slowly than a
/// player who keeps the keys down in straight runs; speed and quicker turns make up for part of it.
/// </summary>
public sealed record BotTuning
{
    public static BotTuning Standard { get; } = new();

    /// <summary>A factor on every grow stage's speed (move, by size and collision).</summary>
    public float SpeedFactor { get; init; } = 1.4f;

    /// <summary>A factor on the rate at which the travel direction follows the steering.</summary>
    public float TurnFactor { get; init; } = 2f;
}
