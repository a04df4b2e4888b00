/*
 * Checks how a disk turns a wanted direction into travel, and what its speed, height, lean and
 * colliders depend on. SetMoveDirection stores the wanted direction and a turn multiplier, steps
 * move MoveDirection towards it, and CurrentSpeed gives the pace. The motion tests drive a bot
 * that starts at (20, 0, 20), clear of the player at the origin, whose own direction comes from
 * the input axes. Fifty steps make one second.
 */
using System.Numerics;
using Ripsaw.Engine;

namespace Ripsaw.Game.Tests.Disks;

public class DiskMovementTests
{
    /// <summary>
    /// The rows fit a multiplier of 1 + 4 * length, with the length capped at 1: 0.5 gives 3 and 2
    /// gives 5. Height goes first, or (0.5, 3, 0) would give 5 too. The stored direction itself is
    /// not shortened, so 2 stays 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 3f, 0f, 3f, 0.5f, 0f)]
    [InlineData(2f, 0f, 0f, 5f, 2f, 0f)]
    [InlineData(0.3f, 0f, 0.4f, 3f, 0.3f, 0.4f)]
    public void Set_move_direction_drops_height_and_sets_the_turn_multiplier(float x, float y, float z,
        float multiplier, float dx, float dz)
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        var bot = f.Bots[0];
        bot.SetMoveDirection(new Vector3(x, y, z));
        Assert.Equal(multiplier, bot.MoveDirectionSpeedMultiplier, 4);
        Assert.Equal(new Vector3(dx, 0f, dz), bot.DesiredMoveDirection);
    }

    [Fact]
    public void The_direction_approaches_the_wanted_one_at_the_multiplied_rate_and_stops_on_it()
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        var bot = f.Bots[0];
        bot.SetMoveDirection(new Vector3(1f, 0f, 0f));
        f.Test.Step(1);
        // 5 × MoveDirectionSpeed × 0.02 per step
        Assert.Equal(5f * bot.MoveDirectionSpeed * 0.02f, bot.MoveDirection.X, 4);
        f.Test.Step(100);
        Assert.Equal(new Vector3(1f, 0f, 0f), bot.MoveDirection);

        bot.SetMoveDirection(Vector3.Zero);
        f.Test.Step(1);
        // A zero direction has multiplier 1, so the disk slows at a fifth of the rate at which it
        // set off.
        Assert.Equal(1f - bot.MoveDirectionSpeed * 0.02f, bot.MoveDirection.X, 4);
        f.Test.StepSeconds(1f / bot.MoveDirectionSpeed + 0.1f);
        Assert.Equal(Vector3.Zero, bot.MoveDirection);
    }

    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(4f, 2f)]
    public void Speed_grows_with_size_above_two(float size, float extraUnits)
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        var bot = f.Bots[0];
        // Five steps are 0.1 s, longer than the collision window, so a contact at start-up would
        // no longer count in CurrentSpeed.
        f.Test.Step(5);
        bot.Size = size;
        Assert.Equal(bot.MoveSpeed + extraUnits * bot.SpeedBySize, bot.CurrentSpeed(), 4);
    }

    [Fact]
    public void A_disk_at_full_direction_travels_at_its_speed_over_the_ground()
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        var bot = f.Bots[0];
        bot.SetMoveDirection(new Vector3(0f, 0f, 1f));
        // The first second brings the direction to full length, so that the next 50 steps are
        // travelled at a steady speed.
        f.Test.StepSeconds(1f);
        var start = bot.Transform.Position;
        f.Test.Step(50);
        Assert.Equal(bot.MoveSpeed * 1f, bot.Transform.Position.Z - start.Z, 2);
        Assert.Equal(0f, bot.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(0.04f, true)]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, false)]
    public void The_collision_window_lasts_five_hundredths_after_the_last_overlap(float since, bool inside)
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        var bot = f.Bots[0];
        // The window is open at its end: 0.04 s counts as contact, 0.05 s no longer does. No step
        // runs before the check, so the clock cannot move on.
        bot.LastCollisionTime = f.Runtime.Time.Now - since;
        Assert.Equal(inside, bot.IsCollision());
        Assert.Equal(inside ? bot.CollisionSpeed : bot.MoveSpeed, bot.CurrentSpeed());
    }

    [Fact]
    public void A_moving_disk_leans_into_its_travel_and_rises_then_settles_back()
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        var bot = f.Bots[0];
        var axis = bot.DiskRotationAxis;
        bot.SetMoveDirection(new Vector3(1f, 0f, 0f));
        f.Test.StepSeconds(2f);
        var lean = EulerMath.Angle(axis.LocalRotation, Quaternion.Identity);
        // At 15 degrees the top of the disk leans by sin 15, about 0.26, which is why the check
        // below can ask for more than 0.2.
        Assert.Equal(15f, lean, 1);
        Assert.Equal(Disk.AxisBaseHeight + Disk.AxisHeightPerDegree * 15f, axis.LocalPosition.Y, 2);
        // Leaning toward +x tips the top of the disk toward +x.
        Assert.True(Vector3.Transform(Vector3.UnitY, axis.LocalRotation).X > 0.2f);

        bot.SetMoveDirection(Vector3.Zero);
        f.Test.StepSeconds(3f);
        Assert.Equal(0f, EulerMath.Angle(axis.LocalRotation, Quaternion.Identity), 1);
        Assert.Equal(Disk.AxisBaseHeight, axis.LocalPosition.Y, 3);
    }

    /// <summary>
    /// With nothing below, two steps take the disk from height 3 to exactly 0, so it is set there
    /// rather than falling gradually.
    /// </summary>
    [Fact]
    public void Without_ground_the_disk_drops_to_height_zero()
    {
        using var f = new DiskFixture(ground: false, bots: new Vector3(20f, 0f, 20f));
        var bot = f.Bots[0];
        bot.Transform.Position = new Vector3(20f, 3f, 20f);
        bot.SetMoveDirection(new Vector3(1f, 0f, 0f));
        f.Test.Step(2);
        Assert.Equal(0f, bot.Transform.Position.Y);
    }

    [Fact]
    public void The_disk_follows_raised_ground()
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        // The plinth's top is at 0.25 + 0.25 = 0.5 and it spans x from 22 to 28, so a bot past x =
        // 24 stands well on it.
        var step = SandboxScene.Block("Plinth", GameLayers.Ground, new Vector3(25f, 0.25f, 20f), new Vector3(6f, 0.5f, 6f), Color.White);
        _ = step;
        var bot = f.Bots[0];
        bot.SetMoveDirection(new Vector3(1f, 0f, 0f));
        f.Test.StepUntil(() => bot.Transform.Position.X > 24f, 500);
        Assert.Equal(0.5f, bot.Transform.Position.Y, 3);
    }

    [Fact]
    public void Player_and_bots_are_named_coloured_and_starred_at_creation()
    {
        using var f = new DiskFixture(bots: [new Vector3(20f, 0f, 20f), new Vector3(-20f, 0f, 20f)]);
        Assert.True(f.Player.IsPlayer);
        Assert.Equal("Player", f.Player.Name);
        Assert.True(f.Player.StarObject!.ActiveSelf);
        Assert.Equal("Player", f.Player.NameText.Text);
        Assert.Equal(f.Player.Color, f.Player.NameText.Color);
        foreach (var bot in f.Bots)
        {
            Assert.False(bot.IsPlayer);
            Assert.NotEqual("Player", bot.Name);
            Assert.False(bot.StarObject!.ActiveSelf);
        }
        Assert.NotEqual(f.Bots[0].Name, f.Bots[1].Name);
        Assert.NotEqual(f.Bots[0].Color, f.Bots[1].Color);
        Assert.True(f.Player.IsAlive);
        Assert.Contains(f.Player, Managers.DiskManager.GetItems());
    }

    /// <summary>
    /// At size 3 the spheres take half the size as radius, 1.5, and the box is 3 wide and 0.9 deep,
    /// 0.3 of the size, with height 0.1.
    /// </summary>
    [Fact]
    public void Colliders_take_the_disk_size()
    {
        using var f = new DiskFixture();
        var disk = f.Player;
        disk.Size = 3f;
        disk.UpdateColliderSize();
        foreach (var sphere in disk.SceneObject.GetComponentsInChildren<Ripsaw.Engine.Physics.SphereCollider>())
        {
            Assert.Equal(1.5f, sphere.Radius);
        }
        var box = disk.GetComponent<Ripsaw.Engine.Physics.BoxCollider>()!;
        Assert.True(Vector3.Distance(new Vector3(3f, 0.1f, 0.9f), box.Size) < 1e-5f);
    }
}
