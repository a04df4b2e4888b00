/*
 * Puts bots among items, walls and other disks and checks which state their machine picks, what it
 * aims at and how the bot steers. Tests lay out the world, step it so that everything starts, and
 * then often call UpdateManual to give a machine its turn at a known moment instead of waiting for
 * it. Three tables hold the choices of food, obstacles and opponents as rows of positions and
 * sizes. The remaining tests follow time limits, wandering, and a bot's death and comeback.
 */
using System.Numerics;
using Ai;
using Ai.States;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Game.Tests.Contacts;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Bots;

public class BotStateTests
{
    public readonly record struct Piece(int Layer, float X, float Z);

    /// <summary>
    /// X and Z are the centre, Width and Depth the full extent along x and z.
    /// </summary>
    public readonly record struct Block(float X, float Z, float Width, float Depth);

    /// <summary>
    /// In the row with an item behind a wall, the wall centred at x = 2 and 0.5 thick covers x from
    /// 1.75 to 2.25. It cuts the straight way to the item at x = 4, so the farther one at z = -7
    /// wins. In the last row four houses at 3 and a big one at about 4.2 fill the five places, so
    /// the item at 8 is not considered although the bot could cut it.
    /// </summary>
    public static TheoryData<string, Piece[], Block[], int> EatChoices => new()
    {
        // name, items, walls, index of the item chosen (-1: none, the state pauses)
        { "the nearest item", [new(GameLayers.SmallProps, 5f, 0f), new(GameLayers.SmallProps, 3f, 0f)], [], 1 },
        { "equal distances keep the registry's order", [new(GameLayers.SmallProps, 3f, 0f), new(GameLayers.SmallProps, -3f, 0f)], [], 0 },
        { "an item it cannot cut yet is passed over", [new(GameLayers.Houses, 3f, 0f), new(GameLayers.SmallProps, 0f, 6f)], [], 1 },
        { "an item behind a wall is passed over", [new(GameLayers.SmallProps, 4f, 0f), new(GameLayers.SmallProps, 0f, -7f)], [new(2f, 0f, 0.5f, 4f)], 1 },
        { "a wall beyond the item blocks nothing", [new(GameLayers.SmallProps, 3f, 0f)], [new(5f, 0f, 0.5f, 4f)], 0 },
        { "what it can cut blocks nothing", [new(GameLayers.SmallProps, 6f, 0f), new(GameLayers.SmallProps, 3f, 0f), new(GameLayers.SmallProps, 0f, 9f)], [], 1 },
        {
            "only the five nearest are looked at",
            [
                new(GameLayers.Houses, 3f, 0f), new(GameLayers.Houses, -3f, 0f), new(GameLayers.Houses, 0f, 3f),
                new(GameLayers.Houses, 0f, -3f), new(GameLayers.BigHouses, 3f, 3f), new(GameLayers.SmallProps, 8f, 0f),
            ],
            [], -1
        },
    };

    [Theory]
    [MemberData(nameof(EatChoices))]
    public void Eat_goes_for_the_nearest_item_the_bot_can_cut_and_reach(string name, Piece[] pieces, Block[] walls, int chosen)
    {
        using var w = new BotWorld();
        // Items are created in the row's order, which is what decides between two at the same
        // distance.
        var items = pieces.Select(p => w.Item(p.Layer, new Vector3(p.X, 0f, p.Z))).ToList();
        foreach (var b in walls) w.Wall(new Vector3(b.X, 0.7f, b.Z), new Vector3(b.Width, 1.4f, b.Depth));
        var bot = w.Bot(Vector3.Zero);
        w.Step(2);

        var eat = BotWorld.StateOf<Eat>(bot);
        Assert.True(eat.IsActive, name);
        if (chosen >= 0)
        {
            Assert.True(ReferenceEquals(items[chosen], eat.Target), name);
            Assert.Equal(items[chosen].Transform.Position, eat.MovePosition);
            return;
        }
        Assert.Null(eat.Target);
        // Without a target Eat no longer asks to run, so the machine's next turn passes on to
        // MoveAround.
        Assert.False(eat.IsPending());
        BotWorld.Machine(bot).UpdateManual();
        Assert.IsType<MoveAround>(BotWorld.Active(bot));
    }

    /// <summary>
    /// A bot of size 1 reaches 0.5 from its centre, so a face at 0.5 just touches it and one at 0.4
    /// lies 0.1 inside it. With the face at 2, a target at x = 4 lies behind the wall and is
    /// blocked, while one at x = 1.2 is reached before it.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Obstacles => new()
    {
        // name, x of the near face of a wall (on the +x side of a bot of size 1 at the origin), target x, target z, blocked
        { "a wall between the bot and its target", 2f, 4f, 0f, true },
        { "a wall beyond the target", 2f, 1.2f, 0f, false },
        { "a wall beside the path", 2f, 0f, 4f, false },
        { "touching a wall, a target through it", 0.5f, 3f, 0f, true },
        { "touching a wall, a target away from it", 0.5f, -3f, 0f, false },
        { "touching a wall, a target along it", 0.5f, 0f, 1.2f, false },
        { "pushed into a wall, a target through it", 0.4f, 3f, 0f, true },
        { "pushed into a wall, a target away from it", 0.4f, -3f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Only_scenery_the_bot_cannot_cut_and_that_lies_on_its_path_blocks_it(string name, float face,
        float x, float z, bool blocked)
    {
        using var w = new BotWorld();
        var bot = w.Bot(Vector3.Zero);
        // The wall is 0.5 thick, so its centre sits 0.25 behind the face named in the row: a face
        // at 2 gives a wall from 2 to 2.5.
        w.Wall(new Vector3(face + 0.25f, 0.7f, 0f), new Vector3(0.5f, 1.4f, 6f));
        // Scenery the bot can cut stands in every path and blocks none.
        w.Item(GameLayers.SmallProps, new Vector3(0.6f * x, 0f, 0.6f * z));
        w.Step(2);

        Assert.True(blocked == bot.GetComponent<AiController>()!.IsObstacleToPosition(new Vector3(x, 0f, z)), name);
    }

    [Fact]
    public void An_item_cut_by_another_disk_leaves_the_registry_and_the_eater_pauses_for_a_second()
    {
        using var w = new BotWorld();
        // At 6 units this one is nearer than the other at 9, so it is the first target and the
        // other is left for after the pause.
        var item = w.Item(GameLayers.SmallProps, new Vector3(6f, 0f, 0f));
        w.Item(GameLayers.SmallProps, new Vector3(0f, 0f, 9f));
        var bot = w.Bot(Vector3.Zero);
        var other = w.Disk(new Vector3(-9f, 0f, 0f));
        w.Step(2);
        var eat = BotWorld.StateOf<Eat>(bot);
        Assert.Same(item, eat.Target);

        item.TryActivate(other);
        // Still listed, as if the cut had not taken it out yet: the bot takes it out itself.
        GrowItemManager.AddItem(item);
        var machine = BotWorld.Machine(bot);
        machine.UpdateManual();

        Assert.DoesNotContain(item, GrowItemManager.GetItems());
        Assert.IsType<MoveAround>(machine.ActiveState);
        // 0.9 s lies inside the pause and 1.1 s beyond it, which brackets the one second from both
        // sides.
        w.StepSeconds(0.9f);
        Assert.False(eat.IsPending());
        w.StepSeconds(0.2f);
        machine.UpdateManual();
        Assert.Same(eat, machine.ActiveState);
        Assert.Equal(new Vector3(0f, 0f, 9f), eat.Target!.Transform.Position);
    }

    /// <summary>
    /// A disk with Alive false is spawned like the others and killed afterwards.
    /// </summary>
    public readonly record struct Other(float Size, float Distance, bool Alive = true);

    /// <summary>
    /// Reach is 2.5 times the size of the larger disk. A bot of size 2 reaches 5 units, so prey at
    /// 4.9 is chased and prey at exactly 5 is not. The same goes for fleeing: a threat of size 2
    /// counts at 4.9 but not at 5.1. In the row with three disks and no items, the one of size 3 is
    /// too far off to be fled and the one of size 2 is no prey, which leaves index 2.
    /// </summary>
    public static TheoryData<string, float, Other[], bool, string, int> DiskChoices => new()
    {
        // name, bot's size, other disks (along +x), grow items left, state chosen, index of its target disk
        { "alone on the map it neither chases nor flees", 1f, [], true, nameof(Eat), -1 },
        { "a smaller disk within 2.5 of its own sizes is chased", 2f, [new(1f, 4.9f)], true, nameof(Attack), 0 },
        { "a smaller disk at 2.5 of its own sizes is left alone", 2f, [new(1f, 5f)], true, nameof(Eat), -1 },
        { "a dead smaller disk is no prey", 2f, [new(1f, 3f, false)], true, nameof(Eat), -1 },
        { "with items left only the nearest disk counts", 2f, [new(2f, 3f), new(1f, 4f)], true, nameof(Eat), -1 },
        { "with no items left a smaller disk is chased at any distance", 2f, [new(3f, 40f), new(2f, 8f), new(1f, 30f)], false, nameof(Attack), 2 },
        { "with no items left a dead one is still no prey", 2f, [new(1f, 30f, false)], false, nameof(MoveAround), -1 },
        { "a larger disk within 2.5 of its sizes is fled", 1f, [new(2f, 4.9f)], true, nameof(Run), 0 },
        { "a larger dead disk is fled too", 1f, [new(2f, 4.9f, false)], true, nameof(Run), 0 },
        { "a larger disk at 2.5 of its sizes is not", 1f, [new(2f, 5.1f)], true, nameof(Eat), -1 },
        { "with no items left a larger disk is still fled only within reach", 1f, [new(2f, 5.1f)], false, nameof(MoveAround), -1 },
        { "a disk of the same size is neither", 1f, [new(1f, 2f)], true, nameof(Eat), -1 },
    };

    [Theory]
    [MemberData(nameof(DiskChoices))]
    public void A_bot_chases_the_smaller_disk_in_reach_and_flees_the_larger_one(string name, float size, Other[] others,
        bool itemsLeft, string state, int target)
    {
        using var w = new BotWorld();
        w.World.ResurrectionPoint(new Vector3(0f, 0f, 60f));
        var item = w.Item(GameLayers.SmallProps, new Vector3(0f, 0f, -20f));
        var bot = w.Bot(Vector3.Zero, size);
        var disks = others.Select(o => w.Disk(new Vector3(o.Distance, 0f, 0f), o.Size)).ToList();
        w.Step();
        // Deaths come after a step, so that these disks have started up like the living ones.
        for (var i = 0; i < others.Length; i++)
        {
            if (!others[i].Alive) disks[i].Death();
        }
        // With this item gone none is left to eat, which lifts the distance limit on chasing.
        if (!itemsLeft) item.SceneObject.Destroy();
        w.Step(2);

        BotWorld.Machine(bot).UpdateManual();

        var active = BotWorld.Active(bot)!;
        Assert.True(state == active.GetType().Name, $"{name}: {active.GetType().Name} is active");
        var chosen = active switch
        {
            Attack a => a.Target,
            Run r => r.Threat,
            _ => null,
        };
        // States other than Attack and Run give null, which is also what a target of -1 expects.
        Assert.Same(target >= 0 ? disks[target] : null, chosen);
    }

    [Fact]
    public void Chasing_steers_at_the_prey_and_fleeing_steers_away_as_unit_vectors()
    {
        using var w = new BotWorld();
        w.Item(GameLayers.SmallProps, new Vector3(0f, 0f, -20f));
        var hunter = w.Bot(Vector3.Zero, 2f);
        // The offset (1.8, 2.4) has length 3, so the unit vector towards the prey is (0.6, 0.8).
        var prey = w.Disk(new Vector3(1.8f, 0f, 2.4f));
        var fleeing = w.Bot(new Vector3(-12f, 0f, 0f));
        // The threat stands 3 units along +z from the fleeing bot, so the way out is (0, 0, -1).
        // The two pairs are 12 units apart, beyond the reach of 5 that a disk of size 2 has.
        var threat = w.Disk(new Vector3(-12f, 0f, 3f), 2f);
        w.Step(2);

        BotWorld.Machine(hunter).UpdateManual();
        // One turn is enough to switch the state; the second gives the new state a turn of its own
        // before its direction is read.
        BotWorld.Machine(hunter).UpdateManual();
        BotWorld.Machine(fleeing).UpdateManual();
        BotWorld.Machine(fleeing).UpdateManual();

        Assert.Same(prey, BotWorld.StateOf<Attack>(hunter).Target);
        AssertClose(new Vector3(0.6f, 0f, 0.8f), hunter.DesiredMoveDirection);
        Assert.Same(threat, BotWorld.StateOf<Run>(fleeing).Threat);
        AssertClose(new Vector3(0f, 0f, -1f), fleeing.DesiredMoveDirection);
    }

    [Fact]
    public void A_chase_lasts_at_most_four_seconds_and_then_is_barred_for_five()
    {
        using var w = new BotWorld();
        w.Item(GameLayers.SmallProps, new Vector3(0f, 0f, -20f));
        var hunter = w.Bot(Vector3.Zero, 2f);
        var prey = w.Disk(new Vector3(3f, 0f, 0f));
        w.Step(2);
        var machine = BotWorld.Machine(hunter);
        var attack = BotWorld.StateOf<Attack>(hunter);
        machine.UpdateManual();
        Assert.Same(attack, machine.ActiveState);
        // The prey stays in reach: the hunter is held in place and the prey runs beside it.
        hunter.Enabled = false;

        // 3.9 s is just short of the limit and the further 0.2 s takes the chase just past it. The
        // gap between the disks is 3 units, under the reach of 5, so distance cannot be what ends
        // it.
        w.StepSeconds(3.9f);
        machine.UpdateManual();
        Assert.Same(attack, machine.ActiveState);
        w.StepSeconds(0.2f);
        machine.UpdateManual();
        Assert.IsType<Eat>(machine.ActiveState);
        var leftAt = w.Runtime.Time.Now;

        w.StepSeconds(4.9f);
        machine.UpdateManual();
        Assert.IsType<Eat>(machine.ActiveState);
        // Makes sure that the bar was still running at the check above, even if stepping took
        // slightly longer than asked.
        Assert.True(w.Runtime.Time.Now - leftAt < 5f);
        w.StepSeconds(0.2f);
        machine.UpdateManual();
        Assert.Same(attack, machine.ActiveState);
        // Rules out that the chase ended merely because the prey had died.
        Assert.True(prey.IsAlive);
    }

    [Fact]
    public void Wandering_picks_spots_within_one_and_a_half_sizes_and_a_boxed_in_bot_idles()
    {
        using var w = new BotWorld();
        var bot = w.Bot(new Vector3(4f, 0f, 2f), 2f);
        // As big as the other, so that neither chases the other.
        var boxed = w.Bot(new Vector3(-10f, 0f, 0f), 2f);
        // A bot of size 2 reaches 1 from its centre, so each of the four walls leaves it 0.02 of
        // room. Their centres lie another 0.25 out, half of their thickness.
        const float gap = 1.02f;
        foreach (var (x, z, width, depth) in new[] { (gap + 0.25f, 0f, 0.5f, 3f), (-gap - 0.25f, 0f, 0.5f, 3f), (0f, gap + 0.25f, 3f, 0.5f), (0f, -gap - 0.25f, 3f, 0.5f) })
        {
            w.Wall(new Vector3(-10f + x, 0.7f, z), new Vector3(width, 1.4f, depth));
        }
        w.Step(2);

        var wander = BotWorld.StateOf<MoveAround>(bot);
        Assert.True(wander.IsActive);
        var spots = new List<Vector3>();
        for (var i = 0; i < 300; i++)
        {
            // Entering the state again makes it pick a new spot, while the bot itself stays where
            // it is.
            wander.Enter();
            spots.Add(wander.MovePosition);
        }
        var reach = spots.Select(s => Vector3.Distance(s, bot.Transform.Position)).ToList();
        Assert.All(spots, s => Assert.Equal(bot.Transform.Position.Y, s.Y));
        // 3 is one and a half times the bot's size of 2.
        Assert.All(reach, r => Assert.InRange(r, 0f, 3f));
        // Spread over the whole disc, not only its rim or its middle.
        Assert.Contains(reach, r => r < 0.75f);
        // With an even spread over the area, about 30 percent of the spots lie beyond 2.5 and one
        // in sixteen within 0.75, so 300 draws are ample for both checks.
        Assert.Contains(reach, r => r > 2.5f);
        // The bot stands at x = 4, so about 150 of the 300 spots should fall on either side; the
        // bounds leave room for chance.
        Assert.True(spots.Count(s => s.X > 4f) is > 100 and < 200);

        var machine = BotWorld.Machine(boxed);
        Assert.IsType<MoveAround>(machine.ActiveState);
        // Boxed in, the state finds no spot to go to and does not ask to run, so the next turn
        // falls through to Idle.
        Assert.False(machine.ActiveState.IsPending());
        machine.UpdateManual();
        Assert.IsType<Idle>(machine.ActiveState);
        // Idle has run out after 3.1 s, and the bot tries to wander again although the walls still
        // stand.
        w.StepSeconds(3.1f);
        machine.UpdateManual();
        Assert.IsType<MoveAround>(machine.ActiveState);
    }

    [Fact]
    public void A_wandering_bot_drives_to_its_spot_and_stops_there()
    {
        using var w = new BotWorld();
        var start = new Vector3(2f, 0f, 3f);
        var bot = w.Bot(start, 3f);
        w.Step(2);
        var wander = BotWorld.StateOf<MoveAround>(bot);
        var spot = wander.MovePosition;
        // A spot underfoot would let the test pass without any driving.
        Assert.True(Vector2.Distance(new(spot.X, spot.Z), new(start.X, start.Z)) > 0.5f, "a seed whose first spot is not underfoot");

        w.StartMatch();
        // Waits for the bot to set off first; otherwise the next wait, for a bot at rest, would be
        // met before it had moved at all.
        Assert.True(w.World.Test.StepUntil(() => bot.DesiredMoveDirection != Vector3.Zero, 10));
        Assert.True(w.World.Test.StepUntil(() => bot.DesiredMoveDirection == Vector3.Zero && bot.MoveDirection == Vector3.Zero, 600));

        var p = bot.Transform.Position;
        Assert.Same(wander, BotWorld.Active(bot));
        // The limit is on the squared distance: 0.6 means stopping within about 0.77 units of the
        // spot.
        Assert.True(new Vector2(p.X - spot.X, p.Z - spot.Z).LengthSquared() < 0.6f, $"stopped at {p}, the spot is {spot}");
        w.Step(60);
        // Exact equality over 60 more steps: a bot that has arrived may not creep or turn back.
        Assert.Equal(p, bot.Transform.Position);
    }

    [Fact]
    public void A_bot_being_eaten_stops_steering_a_dead_one_stops_thinking_and_it_resumes_when_it_comes_back()
    {
        using var w = new BotWorld();
        w.World.ResurrectionPoint(new Vector3(30f, 0f, 30f));
        w.Item(GameLayers.SmallProps, new Vector3(0f, 0f, -20f));
        var bot = w.Bot(Vector3.Zero);
        var eater = w.Disk(new Vector3(4f, 0f, 0f), 2f);
        w.StartMatch();
        w.Step(3);
        var machine = BotWorld.Machine(bot);
        // The eater has size 2 and stands 4 units away, inside its reach of 5, so the bot flees
        // along -x.
        Assert.IsType<Run>(machine.ActiveState);
        AssertClose(-Vector3.UnitX, bot.DesiredMoveDirection);

        w.World.Feed.EachStep = () => ContactFeed.Trigger(eater, DiskWorld.SawBody(bot));
        w.Step();
        // One step of contact is enough: the eating goes on to the bot's death without further
        // contacts.
        w.World.Feed.EachStep = null;
        Assert.True(bot.IsBeingEaten());
        w.Step();
        // The state remains Run while the steering drops to zero, so being eaten stops the
        // movement without a change of state.
        Assert.IsType<Run>(machine.ActiveState);
        Assert.Equal(Vector3.Zero, bot.DesiredMoveDirection);

        Assert.True(w.World.Test.StepUntil(() => !bot.IsAlive, 30));
        var stateAtDeath = machine.ActiveState;
        Assert.False(machine.Enabled);
        // A dead bot's machine also leaves the shared list, not just its own enabled flag.
        Assert.DoesNotContain(machine, StateMachineManager.GetItems());

        // Seen from the comeback itself, before the machine's next turn.
        (bool Listed, State? Active)? atComeback = null;
        bot.OnSizeChange += _ => atComeback = (StateMachineManager.GetItems()[^1] == machine, machine.ActiveState);
        // The handler records the machine as last in the list and still in its old state. If the
        // size event never came, the value would stay null and the comparison would fail.
        Assert.True(w.World.Test.StepUntil(() => bot.IsAlive, 300));
        Assert.Equal((true, stateAtDeath), atComeback);
        w.Step(2);
        // Within two steps the machine has had a turn and left the state it died in.
        Assert.NotSame(stateAtDeath, machine.ActiveState);
        Assert.NotEqual(Vector3.Zero, bot.DesiredMoveDirection);
    }

    /// <summary>
    /// Compares by distance, since normalising leaves small rounding errors that exact equality
    /// would trip over.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
