/*
 * Follows disks through death and return: what is switched off, what is kept, when they come back
 * and where. A bot returns by itself after four seconds, while a player gets a death window after
 * one second and stays dead until Resurrect is called. Time is stepped by hand, so a delay is
 * checked by looking just before and just after it ends.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Contacts;

public class DeathAndResurrectionTests
{
    private static readonly Vector3 Comeback = new(12f, 0f, -7f);

    [Fact]
    public void A_dead_disk_is_switched_off_its_saw_breaks_and_a_bot_comes_back_four_seconds_later_as_new()
    {
        using var w = new DiskWorld();
        w.ResurrectionPoint(Comeback);
        var bot = w.SpawnDisk(new Vector3(-5f, 0f, 0f));
        var prey = w.SpawnDisk(new Vector3(5f, 0f, 0f));
        w.Step();
        // The bot reaches stage 1 and then earns 25 points more. After the comeback its size and
        // stage start over, yet the score and these 25 points remain.
        bot.AddSize(bot.GrowStages[1].Points);
        bot.AddSize(25);
        Assert.Equal(1, bot.CurrentStageIndex);
        // Contact is fed only while the prey's saw collider is enabled, and a touch lasting
        // several steps must still count as a single kill.
        w.Feed.EachStep = () =>
        {
            if (DiskWorld.SawBody(prey).Enabled) ContactFeed.Trigger(bot, DiskWorld.SawBody(prey));
        };
        w.StepSeconds(0.4f);
        w.Feed.EachStep = null;
        Assert.Equal(1, bot.Kills);
        Assert.False(prey.IsAlive);
        Assert.True(prey.IsBeingEaten());
        // The prey would come back at the same point just before the bot.
        prey.SceneObject.Destroy();
        bot.AddHeatTest();
        var (name, color, heat) = (bot.Name, bot.Color, bot.GetHeat());
        var oldModel = bot.DiskModel;
        // Subscribed after the growth, so the list holds only what dying and coming back report: a
        // single change, to size 1.
        var sizes = new List<float>();
        bot.OnSizeChange += sizes.Add;

        // Read just before the death, so that fragments already fading from the prey's saw are not
        // counted as the bot's.
        var fadingBefore = bot.Runtime.Physics.Demolition.FadingCount;
        bot.Death();
        w.Step();

        Assert.False(bot.IsAlive);
        Assert.False(bot.Enabled);
        Assert.False(bot.GetComponent<RoundShadow>()!.Enabled);
        Assert.All(bot.SceneObject.GetComponents<Collider>(), c => Assert.False(c.Enabled));
        Assert.False(bot.Activator.GetComponent<SphereCollider>()!.Enabled);
        // The broken saw is gone from view: its fragments fly instead.
        Assert.False(oldModel.SceneObject.ActiveInHierarchy);
        Assert.False(oldModel.SceneObject.GetComponent<MeshRenderer>()!.IsActiveAndEnabled);
        Assert.Equal(fadingBefore + 9, bot.Runtime.Physics.Demolition.FadingCount);

        // With the step above, about 3.87 s have passed and the bot is still dead; 0.2 s more
        // takes it past the fourth second.
        w.StepSeconds(3.85f);
        Assert.False(bot.IsAlive);
        Assert.Equal(heat, bot.GetHeat());
        w.StepSeconds(0.2f);

        Assert.True(bot.IsAlive);
        Assert.True(bot.Enabled);
        Assert.True(bot.GetComponent<RoundShadow>()!.Enabled);
        Assert.Equal(Comeback, bot.Transform.Position);
        Assert.Equal(1f, bot.Size);
        Assert.Equal(0, bot.CurrentStageIndex);
        Assert.False(bot.IsBeingEaten());
        Assert.Equal(new[] { 1f }, sizes);
        Assert.All(bot.SceneObject.GetComponents<Collider>(), c => Assert.True(c.Enabled));
        Assert.Equal(0.5f, bot.GetComponent<SphereCollider>()!.Radius);
        // The saw is back whole, at its first size, and breaks again at the next death.
        Assert.True(bot.DiskModel.SceneObject.ActiveInHierarchy);
        Assert.True(bot.DiskModel.SceneObject.GetComponent<MeshRenderer>()!.IsActiveAndEnabled);
        Assert.Equal(Vector3.One, bot.DiskModel.LocalScale);
        Assert.False(bot.DiskModel.SceneObject.GetComponent<DemolishableBody>()!.IsDemolished);

        Assert.Equal(bot.GrowStages[1].Points + 25, bot.Score);
        Assert.Equal(1, bot.Kills);
        Assert.Equal(25, bot.CurrentSizeIncreasePoints);
        Assert.Equal(name, bot.Name);
        Assert.Equal(color, bot.Color);
        w.StepSeconds(0.5f);
        // Heat falls by 0.2 a second, but stood still while the bot was dead. It has now lived for
        // about 0.57 s since its return, a drop of some 0.11, which lies within the allowed 0.09
        // to 0.12.
        Assert.InRange(bot.GetHeat(), heat - 0.2f * 0.6f, heat - 0.2f * 0.45f);

        fadingBefore = bot.Runtime.Physics.Demolition.FadingCount;
        bot.Death();
        w.Step();
        Assert.False(bot.DiskModel.SceneObject.ActiveInHierarchy);
        Assert.Equal(fadingBefore + 9, bot.Runtime.Physics.Demolition.FadingCount);
    }

    [Fact]
    public void The_death_window_opens_a_second_after_the_players_death_and_the_player_waits_for_it()
    {
        using var w = new DiskWorld();
        w.ResurrectionPoint(Comeback);
        var player = w.SpawnDisk(Vector3.Zero, player: true);
        SandboxScene.FollowCameraRig(player.Transform);
        var ui = w.Windows();
        var death = (CountingWindow)ui.Windows.First(x => x.WindowType == WindowType.Death).BaseWindow;
        w.Step();

        player.Death();
        // The window is looked at after 0.96 s and again after 1.04 s, on either side of the
        // one-second delay.
        w.StepSeconds(0.96f);
        Assert.Equal(0, death.Opened);
        w.StepSeconds(0.08f);
        Assert.Equal(1, death.Opened);

        ui.Open(WindowType.InGame);
        // Six seconds is well past the four after which a bot returns, so a player still dead here
        // has no such timer running.
        w.StepSeconds(6f);
        Assert.False(player.IsAlive);
        Assert.Equal(1, death.Opened);

        player.Resurrect();
        Assert.True(player.IsAlive);
        Assert.True(player.GetComponent<PlayerController>()!.Enabled);
        Assert.Equal(Comeback, player.Transform.Position);
    }

    [Fact]
    public void A_resurrected_disk_comes_back_at_one_of_the_resurrection_points()
    {
        using var w = new DiskWorld();
        var points = new[] { new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f), new Vector3(0f, 0f, -12f) };
        foreach (var p in points) w.ResurrectionPoint(p);
        var disk = w.SpawnDisk(Vector3.Zero);
        w.Step();
        var seen = new HashSet<Vector3>();

        // Thirty draws make a missed point very unlikely: with an even choice among three, about 1
        // in 64,000. Resurrect is called right after Death, so no delay has to be stepped through.
        for (var i = 0; i < 30; i++)
        {
            disk.Death();
            disk.Resurrect();
            Assert.Contains(disk.Transform.Position, points);
            seen.Add(disk.Transform.Position);
        }

        Assert.Equal(3, seen.Count);
    }
}

