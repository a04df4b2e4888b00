using System.Collections;
using Ripsaw.Engine;

namespace Ai;

/// <summary>
/// A bot's priority state machine. It runs the most important pending state and lets a more important one take
/// over as soon as it becomes pending. It thinks only when <see cref="StateMachineManager"/> calls
/// <see cref="UpdateManual"/>, one machine per frame.
/// </summary>
public sealed class StateMachine : Component
{
    /// <summary>The active state's namespace-qualified class name; for reading in a debugger or a report.</summary>
    public string ActiveStateName = "";

    /// <summary>
    /// Whether the machine joins the manager's turns while switched on. An autopilot that thinks on its own
    /// schedule turns this off before the machine is created.
    /// </summary>
    public bool JoinsManager = true;

    private List<State> _states = new();
    private State? _activeState;
    private int _stateIndex;
    private bool _isRegistered;

    private static readonly Comparison<State> ByPriority = static (a, b) => a.Priority - b.Priority;

    public State? ActiveState => _activeState;

    public IReadOnlyList<State> States => _states;

    protected override void OnEnabled()
    {
        if (!JoinsManager) return;
        StateMachineManager.AddItem(this);
        _isRegistered = true;
    }

    protected override void OnDisabled()
    {
        if (!_isRegistered) return;
        _isRegistered = false;
        // At the end of a scene the manager may have gone first; there is nothing left to leave then.
        if (StateMachineManager.I is not null) StateMachineManager.RemoveItem(this);
    }

    /// <summary>Installs the states (sorted in place by priority) and enters the first pending one a frame later.</summary>
    public void SetStates(List<State> states)
    {
        _states = states;
        _states.Sort(ByPriority);
        NextFrame(() =>
        {
            // A match that started meanwhile has chosen already.
            if (_activeState is null) SetFirstPendingState();
        });
    }

    /// <summary>One thinking step: the active state ticks, then the machine decides whether to change state.</summary>
    public void UpdateManual()
    {
        if (_activeState is null) return;
        _activeState.Tick();
        if (_activeState.IsPending()) CheckHigherInPriorityPendingStates();
        else SetFirstPendingState();
    }

    /// <summary>
    /// Forgets what the bot chose while it waited for the match (its state, stay times and pauses) and chooses
    /// again now, so a match plays the same however long its menu was open.
    /// </summary>
    internal void StartAfresh()
    {
        GetComponent<AiController>()?.WakeUp();
        if (_states.Count == 0) return;
        _activeState?.Exit();
        _activeState = null;
        foreach (var state in _states) state.ForgetTimes();
        SetFirstPendingState();
    }

    private void SetFirstPendingState()
    {
        for (var i = _states.Count - 1; i >= 0; i--)
        {
            if (!_states[i].IsPending()) continue;
            SetState(_states[i]);
            return;
        }
        Runtime.Log.Error($"The state machine on '{SceneObject.Name}' has no pending state; it keeps {ActiveStateName}.");
    }

    private void SetState(State state)
    {
        _activeState?.Exit();
        _activeState = state;
        state.Enter();
        _stateIndex = _states.IndexOf(state);
        ActiveStateName = state.QualifiedName;
    }

    private void CheckHigherInPriorityPendingStates()
    {
        for (var i = _states.Count - 1; i > _stateIndex; i--)
        {
            if (!_states[i].IsPending()) continue;
            SetState(_states[i]);
            return;
        }
    }

    private void NextFrame(Action action) => Runtime.Routines.Start(WaitAFrame(action), this);

    private static IEnumerator WaitAFrame(Action action)
    {
        yield return null;
        action();
    }
}
