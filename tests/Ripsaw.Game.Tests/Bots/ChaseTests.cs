using System.Numerics;
using Ai;
using Ai.States;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.Bots;

public class ChaseTests
{
    /// <summary>With ten disks a bot thinks every tenth frame and keeps the way it chose in between.</summary>
    private const int ThinkEveryFrames = 10;

    private const float FrameSeconds = 1f / 60f;

    /// <summary>Grows a disk through its stages to <paramref name="stage"/> with the points each one asks.</summary>
    private static void GrowTo(Disk disk, int stage)
    {
        while (disk.CurrentStageIndex < stage) disk.AddSize(disk.GrowStages[disk.CurrentStageIndex + 1].Points);
    }

    private static float Apart(Disk a, Disk b)
    {
        var d = b.Transform.Position - a.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>
    /// A disk one stage smaller flees straight away along +X from a chaser that steers at it on each of its turns
    /// to think, both starting from rest with the quarry at nine tenths of the chaser's attack reach. The chaser
    /// must touch it (and so eat it) before a chase runs out.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_bigger_disk_catches_a_smaller_one_fleeing_in_a_straight_line_within_one_chase(int chaserStage)
    {
        using var w = new DiskWorld(ground: false);
        var quarry = w.SpawnDisk(Vector3.Zero);
        var chaser = w.SpawnDisk(new Vector3(-30f, 0f, 0f));
        // Past the first 0.05 s, which count as the collision window of a disk that has touched nothing yet.
        w.StepSeconds(0.1f);
        GrowTo(chaser, chaserStage);
        GrowTo(quarry, chaserStage - 1);
        Assert.True(chaser.CurrentSpeed() > quarry.CurrentSpeed(), $"stage {chaserStage} is no faster than the one below");
        var touch = (chaser.Size + quarry.Size) / 2f;
        chaser.Transform.Position = new Vector3(-Attack.ReachInSizes * chaser.Size * 0.9f, 0f, 0f);
        quarry.SetMoveDirection(Vector3.UnitX);

        var caughtAfter = float.NaN;
        for (var frame = 0; frame * FrameSeconds < Attack.LongestChase; frame++)
        {
            if (frame % ThinkEveryFrames == 0)
            {
                chaser.SetMoveDirection(AiController.UnitTowards(chaser.Transform.Position, quarry.Transform.Position));
            }
            w.Step();
            if (Apart(chaser, quarry) >= touch) continue;
            caughtAfter = frame * FrameSeconds;
            break;
        }
        Assert.False(float.IsNaN(caughtAfter),
            $"after {Attack.LongestChase} s a stage-{chaserStage} disk was still {Apart(chaser, quarry) - touch:F2} short of the one below");
    }
}
