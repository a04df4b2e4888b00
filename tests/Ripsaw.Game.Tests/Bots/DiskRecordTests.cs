using System.Numerics;
using Ai.League;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.Bots;

public class DiskRecordTests
{
    [Fact]
    public void A_disk_that_steers_without_getting_anywhere_is_blocked_after_a_second_and_lingers_and_reversals_are_counted()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        w.Step();
        var record = new DiskRecord(disk, 0);

        // Held in place while it steers: its physics step is off, so it goes nowhere.
        disk.SetMoveDirection(Vector3.UnitX);
        disk.Enabled = false;
        for (var i = 0; i < 8; i++) record.Sample(0.1f);
        disk.Enabled = true;
        w.StepSeconds(0.3f);
        record.Sample(0.3f);
        Assert.Equal(0f, record.BlockedSeconds);

        disk.Enabled = false;
        for (var i = 0; i < 25; i++) record.Sample(0.1f);
        disk.Enabled = true;
        w.StepSeconds(0.3f);
        record.Sample(0.3f);
        Assert.InRange(record.BlockedSeconds, 2.45f, 2.55f);
        Assert.Equal(record.BlockedSeconds, record.LongestBlocked);

        // Free to go, it travels and turns back twice.
        foreach (var direction in new[] { -Vector3.UnitX, Vector3.UnitX })
        {
            disk.SetMoveDirection(direction);
            for (var i = 0; i < 10; i++)
            {
                w.StepSeconds(0.1f);
                record.Sample(0.1f);
            }
        }
        record.Finish();

        Assert.InRange(record.BlockedSeconds, 2.45f, 2.55f);
        Assert.Equal(2, record.Reversals);
        Assert.True(record.Travelled > 5f, $"travelled {record.Travelled}");
        // The first five seconds went nowhere; the rest went back and forth over more than two sizes.
        Assert.InRange(record.LingerSeconds, 4.9f, 5.5f);
    }

    [Fact]
    public void A_disk_that_scores_nothing_for_ten_seconds_while_items_are_left_is_stuck_until_it_scores()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        var item = w.Item(GameLayers.SmallProps, position: new Vector3(30f, 0f, 0f));
        w.ResurrectionPoint(Vector3.Zero);
        w.Step();
        var record = new DiskRecord(disk, 0);

        w.StepSeconds(2f);
        disk.AddSize(10);
        Assert.InRange(record.FirstPointsSeconds ?? -1f, 1.95f, 2.05f);

        // Fourteen seconds without points: the four past the tenth are stuck; the first points stay where they were.
        for (var i = 0; i < 140; i++) record.Sample(0.1f);
        Assert.InRange(record.StuckSeconds, 3.95f, 4.05f);
        disk.AddSize(10);
        for (var i = 0; i < 95; i++) record.Sample(0.1f);
        Assert.InRange(record.StuckSeconds, 3.95f, 4.05f);
        Assert.InRange(record.FirstPointsSeconds ?? -1f, 1.95f, 2.05f);

        // Time dead is not stuck and starts the count again; nor is time with nothing left to cut.
        disk.Death();
        for (var i = 0; i < 50; i++) record.Sample(0.1f);
        disk.Resurrect();
        for (var i = 0; i < 95; i++) record.Sample(0.1f);
        Assert.InRange(record.StuckSeconds, 3.95f, 4.05f);
        item.SceneObject.Destroy();
        w.Step();
        for (var i = 0; i < 150; i++) record.Sample(0.1f);
        Assert.InRange(record.StuckSeconds, 3.95f, 4.05f);
        record.Finish();
    }
}
