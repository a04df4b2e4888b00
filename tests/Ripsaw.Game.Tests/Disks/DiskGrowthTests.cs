/*
 * Checks how points turn into stages and contact into heat, and how both show on the disk. Tests
 * of exact thresholds start from Grown, which replaces the disk's stages with the three from
 * Stages and records the score and size events; the others use a plain DiskFixture. A step lasts
 * 0.02 s, and some results, such as the cap on heat, appear only after one, so where a test steps
 * matters.
 */
using System.Numerics;
using Ripsaw.Engine;

namespace Ripsaw.Game.Tests.Disks;

public class DiskGrowthTests
{
    /// <summary>Heat per second slow enough that the steps of these tests barely add to it.</summary>
    private const float SlowHeat = 0.02f;

    /// <summary>
    /// Points is what a disk must gather since its last advance: 50 takes it from size 1 to 2, then
    /// 120 more to size 3. The unknown layer name in the middle stage must give -1 in the ignored
    /// layers and add no bit to the mask.
    /// </summary>
    private static GrowStage[] Stages() =>
    [
        new() { Scale = 1f, Points = 0, CannotDestroyLayers = [GameLayers.TreesName, GameLayers.HousesName] },
        new() { Scale = 2f, Points = 50, CannotDestroyLayers = [GameLayers.HousesName, "No Such Layer"] },
        new() { Scale = 3f, Points = 120, CannotDestroyLayers = [] },
    ];

    /// <summary>
    /// SetupMask runs on the new stages here, before a test reads CannotDestroyMask. The caller
    /// owns the returned fixture and disposes it.
    /// </summary>
    private static (DiskFixture Fixture, Disk Disk, List<(int, bool)> Scores, List<float> Sizes) Grown()
    {
        var f = new DiskFixture();
        var disk = f.Player;
        disk.GrowStages = Stages();
        foreach (var s in disk.GrowStages) s.SetupMask();
        var scores = new List<(int, bool)>();
        var sizes = new List<float>();
        disk.OnScoreAdd += (points, grew) => scores.Add((points, grew));
        disk.OnSizeChange += sizes.Add;
        return (f, disk, scores, sizes);
    }

    /// <summary>
    /// 30 leaves the disk short of 50, and 20 more reaches it exactly and resets the count. 200
    /// then passes 120 and the 80 left over are lost, though Score keeps the full 290. At the top
    /// stage the points go on counting without an advance.
    /// </summary>
    [Fact]
    public void Points_advance_one_stage_at_a_time_and_the_excess_is_dropped()
    {
        var (f, disk, scores, sizes) = Grown();
        using var _ = f;
        disk.AddSize(30);
        Assert.Equal(0, disk.CurrentStageIndex);
        disk.AddSize(20);
        Assert.Equal(1, disk.CurrentStageIndex);
        Assert.Equal(0, disk.CurrentSizeIncreasePoints);
        Assert.Equal(2f, disk.Size);
        disk.AddSize(200);
        Assert.Equal(2, disk.CurrentStageIndex);
        Assert.Equal(0, disk.CurrentSizeIncreasePoints);
        disk.AddSize(40);
        Assert.Equal(2, disk.CurrentStageIndex);
        Assert.Equal(3f, disk.Size);
        Assert.Equal(40, disk.CurrentSizeIncreasePoints);
        Assert.Equal(290, disk.Score);
        Assert.Equal(new[] { (30, false), (20, true), (200, true), (40, false) }, scores);
        Assert.Equal(new[] { 2f, 3f }, sizes);
    }

    [Fact]
    public void A_stage_advance_resizes_colliders_at_once_and_eases_the_model()
    {
        var (f, disk, _, _) = Grown();
        using var _f = f;
        disk.AddSize(50);
        var box = disk.GetComponent<Ripsaw.Engine.Physics.BoxCollider>()!;
        Assert.Equal(2f, box.Size.X);
        Assert.Equal(new[] { GameLayers.Houses, -1 }, disk.Activator.IgnoredLayers);
        Assert.Equal(1 << GameLayers.Houses, disk.GetCurrentStage().CannotDestroyMask);
        f.Test.StepSeconds(0.3f);
        var midway = disk.DiskModel.LocalScale.X;
        Assert.InRange(midway, 1.2f, 1.99f);
        // A second advance within the tween starts from the scale reached so far.
        disk.AddSize(120);
        // One step after the second advance the model must be no smaller than midway and still at
        // most 2.5, so it neither falls back nor jumps to 3.
        f.Test.Step(1);
        Assert.InRange(disk.DiskModel.LocalScale.X, midway, 2.5f);
        f.Test.StepSeconds(1.3f);
        Assert.Equal(3f, disk.DiskModel.LocalScale.X, 3);
        Assert.Equal(1f + 0.5f * 2f, disk.UiDirectionControl.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Heat_rises_on_contact_cools_without_and_stays_between_zero_and_one()
    {
        var (f, disk, _, _) = Grown();
        using var _f = f;
        disk.CollisionHeat = SlowHeat;
        disk.AddHeatTest();
        disk.AddHeatTest();
        f.Test.Step(1);
        // Two test heats come to 0.4, and the step adds one 0.02 s share of CollisionHeat, 0.0004
        // here.
        Assert.Equal(0.4f + disk.CollisionHeat * 0.02f, disk.GetHeat(), 3);
        f.Test.StepSeconds(1f);
        // Cooling is expected for 0.96 s of the second, leaving out two steps' worth that still
        // count as contact.
        Assert.Equal(0.4f - disk.CooldownSpeed * (1f - 0.04f), disk.GetHeat(), 1);
        f.Test.StepSeconds(3f);
        Assert.Equal(0f, disk.GetHeat());

        for (var i = 0; i < 6; i++) disk.AddHeatTest();
        f.Test.Step(1);
        Assert.Equal(1f, disk.GetHeat());
    }

    [Fact]
    public void A_stage_advance_warms_the_saw_and_the_glow_goes_from_red_to_yellow()
    {
        var (f, disk, _, _) = Grown();
        using var _f = f;
        disk.CollisionHeat = SlowHeat;
        f.Test.StepSeconds(0.2f);
        var cold = disk.DiskMaterial.GetColor(Disk.EmmisiveColor);
        Assert.Equal(Disk.RedEmmisiveColor, cold);
        Assert.Equal(0f, disk.DiskMaterial.GetFloat(Disk.Heat));

        for (var i = 0; i < 5; i++) disk.AddHeatTest();
        f.Test.Step(1);
        var hot = disk.DiskMaterial.GetColor(Disk.EmmisiveColor);
        // At full heat red and green are scaled by 2^1.5, about 2.83, while alpha stays 1.
        var g = MathF.Pow(2f, 1.5f);
        Assert.Equal(Disk.YellowEmmisiveColor.R * g, hot.R, 3);
        Assert.Equal(Disk.YellowEmmisiveColor.G * g, hot.G, 3);
        Assert.Equal(1f, hot.A);

        disk.AddSize(50);
        // AddSize adds HeatPerObject at once, so heat stands above 1 until the next step caps it.
        Assert.Equal(1f + disk.HeatPerObject, disk.GetHeat(), 3);
        f.Test.Step(1);
        Assert.Equal(1f, disk.GetHeat());
    }

    [Fact]
    public void The_player_taps_once_per_addition_when_vibration_is_on_and_bots_never_do()
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        var haptics = (CountingHaptics)f.Runtime.Haptics;
        f.Player.AddSize(1);
        f.Player.AddSize(100);
        f.Bots[0].AddSize(1);
        Assert.Equal(2, haptics.TapCount);
        SaveManager.I.Vibro.Set(false);
        f.Player.AddSize(1);
        Assert.Equal(2, haptics.TapCount);
    }

    [Fact]
    public void Each_disk_heats_its_own_material()
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        f.Bots[0].CollisionHeat = SlowHeat;
        f.Test.Step(10);
        Assert.NotSame(f.Player.DiskMaterial, f.Bots[0].DiskMaterial);
        for (var i = 0; i < 5; i++) f.Player.AddHeatTest();
        f.Test.Step(1);
        Assert.Equal(0f, f.Bots[0].DiskMaterial.GetFloat(Disk.Heat));
    }

    /// <summary>
    /// Size goes from 1 to 2, so both labels rise by exactly one LiftPerSize.
    /// </summary>
    [Fact]
    public void The_name_and_star_rise_above_a_growing_blade()
    {
        var (f, disk, _, _) = Grown();
        using var _f = f;
        var starBefore = disk.StarObject!.Transform.LocalPosition.Y;
        disk.AddSize(50);
        Assert.Equal(DiskTemplates.NameHeight + DiskLabelLift.LiftPerSize, disk.NameText.Offset.Y, 4);
        Assert.Equal(starBefore + DiskLabelLift.LiftPerSize, disk.StarObject.Transform.LocalPosition.Y, 4);
    }
}
