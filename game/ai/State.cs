using Ripsaw.Engine;

namespace Ai;

/// <summary>
/// One behaviour of a bot. It says whether it wants to run (<see cref="IsPending"/>); the machine runs the most
/// important pending one. An active state may insist on a minimum stay and must give up after a maximum stay, and
/// a state can bar itself for a while with <see cref="ForceNotPending"/>.
/// </summary>
public abstract class State
{
    private float _forceNotPendingTime;
    private float _enterTime;
    private bool _isActive;

    protected State(Transform myTransform)
    {
        MyTransform = myTransform;
        QualifiedName = GetType().FullName!;
    }

    /// <summary>While active for less than this, the state stays pending whatever else holds (bar a forced pause).</summary>
    public virtual float MinStayTime => 0f;

    /// <summary>Once active for longer than this, the state is no longer pending.</summary>
    public virtual float MaxStayTime => float.MaxValue;

    /// <summary>The bot's own transform; the states read the bot's position from it.</summary>
    public Transform MyTransform { get; }

    /// <summary>The state's rank; the larger number wins.</summary>
    public abstract int Priority { get; }

    public bool IsActive => _isActive;

    /// <summary>The class name with its namespace, read once: the runtime's own cache of it may be collected.</summary>
    public string QualifiedName { get; }

    public float EnterTime => _enterTime;

    public float ForceNotPendingTime => _forceNotPendingTime;

    public void Enter()
    {
        _isActive = true;
        _enterTime = Time.Now;
        EnterInternal();
    }

    public void Tick() => TickInternal();

    public void Exit()
    {
        _isActive = false;
        ExitInternal();
    }

    /// <summary>Back to the stay and pause times of a state never entered.</summary>
    internal void ForgetTimes()
    {
        _enterTime = 0f;
        _forceNotPendingTime = 0f;
    }

    public bool IsPending()
    {
        var now = Time.Now;
        if (_forceNotPendingTime > now) return false;
        if (_isActive && now - _enterTime < MinStayTime) return true;
        if (_isActive && now - _enterTime > MaxStayTime) return false;
        return IsPendingInternal();
    }

    /// <summary>Not pending until <paramref name="time"/> seconds from now; replaces any earlier pause.</summary>
    protected void ForceNotPending(float time) => _forceNotPendingTime = Time.Now + time;

    protected virtual void EnterInternal()
    {
    }

    protected virtual void TickInternal()
    {
    }

    protected virtual void ExitInternal()
    {
    }

    protected abstract bool IsPendingInternal();
}
