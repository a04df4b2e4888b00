using System.Numerics;
using Ai.League;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.Bots;

public class DiskRecordTests
{
    [Fact]
    public void A_disk_that_steers_without_getting_anywhere_is_stuck_after_a_second_and_lingers_and_reversals_are_counted()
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
        Assert.Equal(0f, record.StuckSeconds);

        disk.Enabled = false;
        for (var i = 0; i < 25; i++) record.Sample(0.1f);
        disk.Enabled = true;
        w.StepSeconds(0.3f);
        record.Sample(0.3f);
        Assert.InRange(record.StuckSeconds, 2.45f, 2.55f);
        Assert.Equal(record.StuckSeconds, record.LongestStuck);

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

        Assert.InRange(record.StuckSeconds, 2.45f, 2.55f);
        Assert.Equal(2, record.Reversals);
        Assert.True(record.Travelled > 5f, $"travelled {record.Travelled}");
        // The first five seconds went nowhere; the rest went back and forth over more than two sizes.
        Assert.InRange(record.LingerSeconds, 4.9f, 5.5f);
    }
}
