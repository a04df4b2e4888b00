using Ripsaw.Engine;

/// <summary>
/// A difficulty level on one bot, before its first frame (once its disk holds its template's values): its speeds
/// scaled, then its head start through the first grow stages.
/// </summary>
public sealed class BotDifficulty : Component
{
    public DifficultyModifiers Modifiers = new(1f, 0);

    protected override void OnStart()
    {
        var disk = GetComponent<Disk>()!;
        disk.MoveSpeed *= Modifiers.BotSpeedFactor;
        disk.SpeedBySize *= Modifiers.BotSpeedFactor;
        disk.CollisionSpeed *= Modifiers.BotSpeedFactor;
        var stages = Math.Min(Modifiers.BotHeadStartStages, disk.GrowStages.Length - 1);
        for (var i = 1; i <= stages; i++) disk.AddSize(disk.GrowStages[i].Points);
    }
}
