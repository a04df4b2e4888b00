/*
 * Plays the part of a bot state in state machine tests: priority and stay times are fixed at
 * construction, while the wish to run is read from a field at the moment the base class asks.
 * Entering, ticking and exiting add to counters that a test reads afterwards.
 */
using Ai;
using Ripsaw.Engine;

namespace Ripsaw.Game.Tests.Bots;

/// <summary>A state whose wish to run, stay times and tick a test sets, and which counts its calls.</summary>
public sealed class ScriptedState : State
{
    private readonly int _priority;
    private readonly float _minStay;
    private readonly float _maxStay;

    public ScriptedState(Transform transform, int priority, float minStay = 0f, float maxStay = float.MaxValue)
        : base(transform)
    {
        _priority = priority;
        _minStay = minStay;
        _maxStay = maxStay;
    }

    public bool Wants;
    public Action<ScriptedState>? OnTick;
    public int Entered;
    public int Ticked;
    public int Exited;

    public override int Priority => _priority;
    public override float MinStayTime => _minStay;
    public override float MaxStayTime => _maxStay;

    public void Pause(float seconds) => ForceNotPending(seconds);

    protected override void EnterInternal() => Entered++;

    /// <summary>
    /// The tick is counted before the callback runs, so a callback that pauses the state still
    /// leaves its tick on record.
    /// </summary>
    protected override void TickInternal()
    {
        Ticked++;
        OnTick?.Invoke(this);
    }

    protected override void ExitInternal() => Exited++;

    protected override bool IsPendingInternal() => Wants;
}
