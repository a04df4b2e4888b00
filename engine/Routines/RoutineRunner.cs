using System.Collections;
using Ripsaw.Engine.Reactive;

namespace Ripsaw.Engine.Routines;

/// <summary>
/// Advances routines (iterators) once per frame in the update phase. A routine yields null to wait a frame,
/// <see cref="WaitGameSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, another iterator (run
/// nested, to its end) or a <see cref="Routine"/> (waited for). One with an owner stops for good when the owner or
/// its object is switched off or destroyed; one without runs until it ends.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private bool _advancing;
    private bool _hasFinished;

    internal RoutineRunner(Runtime runtime) => _runtime = runtime;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts <paramref name="body"/>; its first step runs at the runner's next pass (this frame's, when started
    /// before it). An owner that is switched off already gets a routine that never runs.
    /// </summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner, _advancing ? _runtime.Time.FrameCount : -1);
        if (owner is not null)
        {
            if (!IsOwnerOn(owner))
            {
                _runtime.Log.Warning($"Routine not started: its owner {owner} is switched off or destroyed.");
                routine.Stop();
                return routine;
            }
            _runtime.Lifetimes.LinkOf(owner.SceneObject);
        }
        _routines.Add(routine);
        return routine;
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.IsRunning && ReferenceEquals(r.Owner, owner)) Stop(r);
        }
    }

    internal void StopOwnedBy(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.IsRunning && r.Owner is { } owner && ReferenceEquals(owner.SceneObject, obj)) Stop(r);
        }
    }

    internal void StopEverything()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }

    internal void Advance()
    {
        var count = _routines.Count;
        if (count == 0) return;
        _advancing = true;
        var frame = _runtime.Time.FrameCount;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning)
                {
                    _hasFinished = true;
                    continue;
                }
                if (r.StartFrame == frame) continue;
                if (r.Owner is { } owner && !IsOwnerOn(owner))
                {
                    Stop(r);
                    continue;
                }
                Step(r);
            }
        }
        finally
        {
            _advancing = false;
        }
        if (_hasFinished)
        {
            _hasFinished = false;
            _routines.RemoveAll(static r => !r.IsRunning);
        }
    }

    private static bool IsOwnerOn(Component owner) =>
        !owner.IsDestroyed && owner.Enabled && !owner.SceneObject.IsDestroyed && owner.SceneObject.ActiveInHierarchy;

    private void Stop(Routine r)
    {
        r.Stop();
        _hasFinished = true;
    }

    private bool WaitIsOver(Routine r) => r.Waiting switch
    {
        Routine.WaitKind.GameTime => _runtime.GameTime.NowTicks >= r.WaitUntilTicks,
        Routine.WaitKind.RealTime => _runtime.RealTime.NowTicks >= r.WaitUntilTicks,
        Routine.WaitKind.Condition => r.WaitCondition!(),
        Routine.WaitKind.Routine => !r.WaitRoutine!.IsRunning,
        _ => true,
    };

    private void Step(Routine r)
    {
        try
        {
            if (r.Stepped && !WaitIsOver(r)) return;
            r.Stepped = true;
            r.WaitCondition = null;
            r.WaitRoutine = null;
            while (r.IsRunning)
            {
                var top = r.Stack[^1];
                var more = top.MoveNext();
                // The step may have stopped its own routine (say, by switching its owner off).
                if (!r.IsRunning) break;
                if (!more)
                {
                    r.Stack.RemoveAt(r.Stack.Count - 1);
                    if (r.Stack.Count == 0)
                    {
                        r.Finish();
                        _hasFinished = true;
                        return;
                    }
                    continue;
                }
                if (top.Current is IEnumerator nested)
                {
                    r.Stack.Add(nested);
                    continue;
                }
                SetWait(r, top.Current);
                return;
            }
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"A routine{(r.Owner is null ? "" : $" of {r.Owner}")} failed: {e}");
            Stop(r);
        }
        if (!r.IsRunning) _hasFinished = true;
    }

    private void SetWait(Routine r, object? yielded)
    {
        switch (yielded)
        {
            case WaitGameSeconds game:
                r.Waiting = Routine.WaitKind.GameTime;
                r.WaitUntilTicks = _runtime.GameTime.NowTicks + SteppedTimeProvider.ToTicks(game.Seconds);
                break;
            case WaitRealSeconds real:
                r.Waiting = Routine.WaitKind.RealTime;
                r.WaitUntilTicks = _runtime.RealTime.NowTicks + SteppedTimeProvider.ToTicks(real.Seconds);
                break;
            case WaitUntil until:
                r.Waiting = Routine.WaitKind.Condition;
                r.WaitCondition = until.Condition;
                break;
            case Routine other when !ReferenceEquals(other, r):
                r.Waiting = Routine.WaitKind.Routine;
                r.WaitRoutine = other;
                break;
            default:
                r.Waiting = Routine.WaitKind.Frame;
                break;
        }
    }
}
