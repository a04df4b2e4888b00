using Ripsaw.Engine;
using Ui;

/// <summary>
/// The bots' tuning and the match's difficulty level on one bot, applied once as the match starts (so a level
/// chosen in the menu in front of the waiting town counts for its match): its speeds scaled, then its head start
/// through the first grow stages.
/// </summary>
public sealed class BotDifficulty : Component
{
    private bool _applied;

    public bool IsApplied => _applied;

    protected override void OnUpdate()
    {
        if (_applied || UiManager.I is not { IsGameStarted: true }) return;
        _applied = true;
        var modifiers = Difficulty.ModifiersOf(Difficulty.OfMatch(Runtime));
        var bots = BotTuning.Standard;
        var disk = GetComponent<Disk>()!;
        var speed = bots.SpeedFactor * modifiers.BotSpeedFactor;
        disk.MoveSpeed *= speed;
        disk.SpeedBySize *= speed;
        disk.CollisionSpeed *= speed;
        disk.MoveDirectionSpeed *= bots.TurnFactor;
        var stages = Math.Min(modifiers.BotHeadStartStages, disk.GrowStages.Length - 1);
        for (var i = 1; i <= stages; i++) disk.AddSize(disk.GrowStages[i].Points);
    }
}
