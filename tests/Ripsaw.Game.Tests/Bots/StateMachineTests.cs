/*
 * Checks when a bot state counts as pending, which state a machine picks from several, and how the
 * manager shares out thinking among machines. Two data tables drive scripted states whose wishes
 * and stay times are set by hand. Unless the match is started the manager gives no ticks, so a
 * test can call UpdateManual itself; the turn-taking test starts the match to let the manager
 * drive.
 */
using Ai;
using Ripsaw.Engine;

namespace Ripsaw.Game.Tests.Bots;

public class StateMachineTests
{
    /// <summary>
    /// Times count from entering. A pause of 1 s set at 0.2 s holds the state back until 1.2 s, so
    /// at 0.5 s it is not pending; a pause of 0.1 s is over at 0.3 s, and by 0.5 s the wish decides
    /// again.
    /// </summary>
    public static TheoryData<string, bool, float, float, bool, float?, float, bool> StayRules => new()
    {
        // name, entered, min stay, max stay, wants, pause (seconds, set 0.2 s after entering), seconds after entering, pending
        { "min stay holds a state that no longer wants to run", true, 1f, float.MaxValue, false, null, 0.5f, true },
        { "after the min stay its own wish decides", true, 1f, float.MaxValue, false, null, 1.5f, false },
        { "within the max stay its own wish decides", true, 0f, 4f, true, null, 3.9f, true },
        { "past the max stay it gives up", true, 0f, 4f, true, null, 4.1f, false },
        { "a forced pause beats the min stay", true, 1f, float.MaxValue, true, 1f, 0.5f, false },
        { "a pause that has run out no longer counts", true, 0f, float.MaxValue, true, 0.1f, 0.5f, true },
        { "an inactive state ignores the min stay", false, 1f, float.MaxValue, false, null, 0.5f, false },
        { "an inactive state ignores the max stay", false, 0f, 4f, true, null, 4.1f, true },
    };

    [Theory]
    [MemberData(nameof(StayRules))]
    public void Stay_times_and_forced_pauses_decide_before_the_states_own_wish(string name, bool entered,
        float minStay, float maxStay, bool wants, float? pause, float after, bool pending)
    {
        using var w = new BotWorld();
        var state = new ScriptedState(new SceneObject("Bot").Transform, 1, minStay, maxStay) { Wants = wants };
        // Exiting straight after entering gives an inactive state with an entry time behind it, so
        // a stay time wrongly applied to it would show.
        state.Enter();
        if (!entered) state.Exit();
        w.StepSeconds(0.2f);
        if (pause is { } p) state.Pause(p);
        w.StepSeconds(after - 0.2f);
        Assert.True(pending == state.IsPending(), name);
    }

    /// <summary>
    /// A state's index is its priority. State 1 is active with a min stay of 1 s and a max stay of
    /// 4 s; state 0 also wants to run, so it takes over when state 1 gives way and nothing higher
    /// is pending.
    /// </summary>
    public static TheoryData<string, Action<ScriptedState[]>, float, int> Choices => new()
    {
        // name, change made while priority 1 is active, seconds before the step, priority active after the step
        { "a lower pending state is never chosen over a pending active one", s => s[0].Wants = true, 0f, 1 },
        { "a higher pending state takes over at once, the highest first", s => s[2].Wants = s[3].Wants = true, 0f, 3 },
        { "a higher state under a forced pause is skipped", s => { s[3].Wants = true; s[3].Pause(5f); }, 0f, 1 },
        { "within its min stay an active state that stops wanting is kept", s => s[1].Wants = false, 0.5f, 1 },
        { "after its min stay an active state that stops wanting hands over, also downwards", s => s[1].Wants = false, 1.2f, 0 },
        { "an active state that pauses itself in its tick is left, min stay or not", s => s[1].OnTick = x => x.Pause(1f), 0f, 0 },
        { "an active state past its max stay is left", s => s[0].Wants = true, 4.2f, 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_machine_runs_the_most_important_pending_state(string name, Action<ScriptedState[]> change,
        float wait, int expected)
    {
        using var w = new BotWorld();
        var o = new SceneObject("Bot");
        var machine = o.AddComponent<StateMachine>();
        var states = new ScriptedState[4];
        for (var i = 0; i < 4; i++) states[i] = new ScriptedState(o.Transform, i, i == 1 ? 1f : 0f, i == 1 ? 4f : float.MaxValue);
        states[0].Wants = true;
        states[1].Wants = true;
        // Handed over out of order: the machine sorts them by priority.
        machine.SetStates([states[3], states[1], states[0], states[2]]);
        w.Step(2);
        Assert.Same(states[1], machine.ActiveState);

        change(states);
        w.StepSeconds(wait);
        // This is the only turn to think. The active state ticks first and the choice follows,
        // which is why a pause set in the tick already counts here and why state 1 has one tick
        // even where it is replaced.
        machine.UpdateManual();

        Assert.True(expected == machine.ActiveState!.Priority, $"{name}: priority {machine.ActiveState.Priority} is active");
        Assert.Equal(1, states[1].Ticked);
        Assert.Equal(expected == 1 ? 0 : 1, states[1].Exited);
    }

    [Fact]
    public void One_machine_thinks_per_frame_in_turn_and_only_once_the_match_has_started()
    {
        using var w = new BotWorld();
        var states = new List<ScriptedState>();
        var machines = new List<StateMachine>();
        for (var i = 0; i < 3; i++)
        {
            var o = new SceneObject("Bot " + i);
            var machine = o.AddComponent<StateMachine>();
            var state = new ScriptedState(o.Transform, 0) { Wants = true };
            machine.SetStates([state]);
            Assert.Null(machine.ActiveState);
            states.Add(state);
            machines.Add(machine);
        }
        Assert.Equal(machines, StateMachineManager.GetItems());

        // Before the match a machine enters its first state but does not tick it, however many
        // frames pass.
        w.Step(30);
        Assert.All(states, s => Assert.Equal((1, 0), (s.Entered, s.Ticked)));
        Assert.Equal("Ripsaw.Game.Tests.Bots.ScriptedState", machines[0].ActiveStateName);

        w.StartMatch();
        var ticks = new List<int>();
        for (var frame = 0; frame < 4; frame++)
        {
            var before = states.Select(s => s.Ticked).ToArray();
            w.Step();
            ticks.Add(states.FindIndex(s => s.Ticked != before[states.IndexOf(s)]));
            Assert.Equal(1, states.Sum(s => s.Ticked) - before.Sum());
        }
        Assert.Equal([0, 1, 2, 0], ticks);

        // Switched off, a machine leaves the turns and keeps its state; switched on, it rejoins at the end.
        machines[0].Enabled = false;
        Assert.Equal(machines.Skip(1), StateMachineManager.GetItems());
        var ticked = states[0].Ticked;
        // Six frames go to the two machines still in the list; the one switched off must gain
        // nothing.
        w.Step(6);
        Assert.Equal(ticked, states[0].Ticked);
        machines[0].Enabled = true;
        Assert.Same(machines[0], StateMachineManager.GetItems()[^1]);
        // Six frames among three machines give two turns each, wherever the rejoined one stands in
        // the order, so its count rises by exactly 2.
        w.Step(6);
        Assert.Equal(ticked + 2, states[0].Ticked);
        Assert.Same(states[0], machines[0].ActiveState);
        Assert.Equal(1, states[0].Entered);
    }

    [Fact]
    public void A_machine_with_no_pending_state_reports_it_and_chooses_nothing()
    {
        using var w = new BotWorld();
        var o = new SceneObject("Lost Bot");
        var machine = o.AddComponent<StateMachine>();
        machine.SetStates([new ScriptedState(o.Transform, 0), new ScriptedState(o.Transform, 1)]);
        // Neither state wants to run, so the error is provoked on purpose and is announced to the
        // test world before the frames run.
        w.World.Test.ExpectErrors();
        w.Step(2);

        Assert.Null(machine.ActiveState);
        // After two frames the log must hold exactly one error, naming the bot so that it can be
        // found.
        var error = Assert.Single(w.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("no pending state", error.Message);
        Assert.Contains("Lost Bot", error.Message);
    }
}
