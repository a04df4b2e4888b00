using Ripsaw.Engine;

/// <summary>Grows a bot through its first grow stages before its first frame: the head start of a difficulty level.</summary>
public sealed class BotHeadStart : Component
{
    public int Stages;

    protected override void OnStart()
    {
        var disk = GetComponent<Disk>()!;
        var stages = Math.Min(Stages, disk.GrowStages.Length - 1);
        for (var i = 1; i <= stages; i++) disk.AddSize(disk.GrowStages[i].Points);
    }
}
