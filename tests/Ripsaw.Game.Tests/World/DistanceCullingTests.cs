/*
 * Checks the repeated sweep of DisableFarObjects, which switches trees off when neither the player
 * nor a bot is near and on again when one is. Town sets up a world with a player at the origin, a
 * bot 30 away and the component wired to both. Each test then places a tree, marks the world as
 * built, which the sweep waits for, and steps until a sweep has passed.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.World;

public class DistanceCullingTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The optional setUp runs after the
    /// default transforms are assigned, so it can replace them.
    /// </summary>
    private static (DiskWorld World, DisableFarObjects Far, Transform Bot) Town(Action<DisableFarObjects>? setUp = null)
    {
        var w = new DiskWorld();
        var player = w.SpawnDisk(Vector3.Zero, player: true);
        var bot = w.SpawnDisk(new Vector3(-30f, 0f, 0f));
        var far = new SceneObject("Far Objects").AddComponent<DisableFarObjects>(d =>
        {
            d.PlayerTransform = player.Transform;
            d.AiTransforms = [bot.Transform];
            setUp?.Invoke(d);
        });
        return (w, far, bot.Transform);
    }

    /// <summary>
    /// The cases enclose two separate limits: the player's lies between 6 and 7, the bot's between
    /// 2 and 2.4. With no bot distance the bot stays at its far starting place.
    /// </summary>
    [Theory]
    // tree distance from the player, bot distance from the tree (or none), stays on
    [InlineData(6f, null, true)]
    [InlineData(7f, null, false)]
    [InlineData(7f, 2f, true)]
    [InlineData(7f, 2.4f, false)]
    public void Trees_stay_on_near_the_player_or_near_a_bot(float fromPlayer, float? fromBot, bool on)
    {
        var (w, _, bot) = Town();
        using var _w = w;
        var tree = w.Item(GameLayers.Trees, position: new Vector3(0f, 0f, fromPlayer));
        if (fromBot is { } d) bot.Position = tree.Transform.Position + new Vector3(d, 0f, 0f);
        w.Windows().SetWorldBuilt();
        w.Step(2);

        Assert.Equal(on, tree.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Nothing_is_switched_off_before_the_world_is_built_and_the_sweep_repeats_twice_a_second()
    {
        var (w, _, _) = Town();
        using var _w = w;
        var tree = w.Item(GameLayers.Trees, position: new Vector3(0f, 0f, 30f));
        var ui = w.Windows();
        // The tree is 30 away and would go off at the first sweep, so two seconds without a change
        // show that the sweep is held back.
        w.StepSeconds(2f);
        Assert.True(tree.SceneObject.ActiveSelf);

        ui.SetWorldBuilt();
        w.Step(2);
        Assert.False(tree.SceneObject.ActiveSelf);

        w.SpawnDisk(Vector3.Zero); // keeps the registry's player lookup honest: the scene's player is used
        tree.Transform.Position = new Vector3(0f, 0f, 1f);
        // One interval and a small margin for whole steps, so that one more sweep has surely run.
        // It must bring back a tree that is already inactive.
        w.StepSeconds(DisableFarObjects.TickInterval + 0.04f);
        Assert.True(tree.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_bot_is_skipped()
    {
        var (w, far, bot) = Town();
        using var _w = w;
        var tree = w.Item(GameLayers.Trees, position: new Vector3(0f, 0f, 20f));
        // The tree is 20 from the player, too far to stay on by itself, so only the bot standing
        // in it keeps it on.
        bot.Position = tree.Transform.Position;
        w.Windows().SetWorldBuilt();
        w.Step(2);
        Assert.True(tree.SceneObject.ActiveSelf);

        bot.SceneObject.Destroy();
        w.StepSeconds(DisableFarObjects.TickInterval + 0.04f);
        Assert.False(tree.SceneObject.ActiveSelf);
        // The destroyed bot's transform stays in the list; the sweep passes over it and does not
        // remove it.
        Assert.Single(far.AiTransforms);
    }
}
