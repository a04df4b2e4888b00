/*
 * Holds a bot idle through a staged world build, then checks that its first choice takes in the
 * items of the whole town. The far item at 30 exists before the near one at 3, so a bot that chose
 * too early would end up with the wrong target.
 */
using System.Numerics;
using Ai;
using Ai.States;
using Ripsaw.Engine;

namespace Ripsaw.Game.Tests.Bots;

public class BotWakeUpTests
{
    [Fact]
    public void A_held_bot_chooses_nothing_while_the_town_is_built_and_then_goes_for_the_nearest_item_of_the_whole_town()
    {
        using var w = new BotWorld();
        var wakeUp = new SceneObject("Bot Wake-up").AddComponent<BotWakeUp>();
        var bot = SandboxScene.SpawnBot(w.Runtime, w.World.Content, Vector3.Zero, wakeUp);
        // The first item copied in lies far off; the near one comes with a later slice of the build.
        w.Item(GameLayers.SmallProps, new Vector3(30f, 0f, 0f));
        w.Step(5);
        Assert.Null(BotWorld.Active(bot));
        var near = w.Item(GameLayers.SmallProps, new Vector3(3f, 0f, 0f));
        w.Step(5);
        Assert.Null(BotWorld.Active(bot));

        w.Ui.SetWorldBuilt();
        w.Step(4);
        Assert.IsType<Eat>(BotWorld.Active(bot));
        Assert.Same(near, BotWorld.StateOf<Eat>(bot).Target);
        Assert.False(wakeUp.Enabled);
    }
}
