namespace Ripsaw.Engine.Tweens;

/// <summary>
/// One tween: a value driven from a start to an end over a duration, with an easing, a start delay, loops and a
/// completion callback, on game time (scaled) or real time. The start value is taken when the tween starts, that is
/// after its delay, unless it was given. A finished tween stays usable: <see cref="Restart"/> plays it again, until it
/// is killed. A tween whose target object is destroyed ends quietly (no more updates, no completion callback).
/// </summary>
public abstract partial class Tween
{
    internal const double EndTolerance = 1e-5;

    private Action? _onComplete;
    private double _elapsed;
    private double _delayLeft;
    private int _runsDone;
    private bool _started;

    protected Tween(TweenRunner runner, float duration, object? target)
    {
        Runner = runner;
        Duration = MathF.Max(0f, duration);
        Target = target;
        TargetObject = ObjectOf(target);
        MarkTarget();
        StartFrame = runner.CurrentFrame;
        runner.Add(this);
    }

    internal TweenRunner Runner { get; }
    internal bool InRunner { get; set; }

    /// <summary>
    /// Whether the runner still holds the tween: it lets go of one that ended at its next update. A tween it no
    /// longer holds joins the end of its list when restarted, as a new one does.
    /// </summary>
    public bool IsHeldByRunner => InRunner;

    /// <summary>Neither killed nor held by the runner: a tween made ahead that may start again as a new one would.</summary>
    public bool IsFree => !IsKilled && !InRunner;

    /// <summary>The cohort this call waits in (see <see cref="TweenRunner"/>), or -1: its clock is its own.</summary>
    internal int SleepCohort { get; set; } = -1;
    internal long StartFrame { get; private set; } = -1;

    /// <summary>What the tween animates (a transform, a component, an object, or anything given to SetTarget).</summary>
    public object? Target { get; private set; }

    internal SceneObject? TargetObject { get; private set; }

    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Default;

    /// <summary>Number of runs; -1 repeats without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool IsRealTime { get; private set; }

    /// <summary>Running or waiting for its delay: not yet complete and not killed.</summary>
    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>Runs completed so far.</summary>
    public int CompletedLoops => _runsDone;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this long before the first run (and again after each <see cref="Restart"/>).</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        if (!_started) _delayLeft = Delay;
        return this;
    }

    /// <param name="loops">Number of runs; -1 repeats without end.</param>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Runs on real time (ignores the time scale) when true, on game time when false.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (SleepCohort >= 0) LeaveCohort(Runner.CohortClock(SleepCohort), fromOutside: true);
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: it ends quietly when that is destroyed, and KillAll finds it.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        TargetObject = ObjectOf(target);
        MarkTarget();
        if (SleepCohort >= 0) Runner.ReadAllWaiting();
        return this;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (SleepCohort >= 0) Runner.ReadAllWaiting();
        var wasPlaying = IsPlaying;
        IsKilled = true;
        IsPlaying = false;
        if (complete && wasPlaying && TargetIsAlive())
        {
            EnsureStarted();
            Apply(Easing.Evaluate(Ease, EndFraction()));
            IsComplete = true;
            InvokeComplete();
        }
    }

    /// <summary>A finished call the runner keeps for reuse takes up a new wait, callback and target, as if new.</summary>
    /// <summary>A spare call lets go of what its last use held, so an ended scene is not kept alive by it.</summary>
    internal void Release()
    {
        Target = null;
        TargetObject = null;
        _onComplete = null;
    }

    internal void Reuse(float duration, Action callback, object? target)
    {
        Duration = MathF.Max(0f, duration);
        Target = target;
        TargetObject = ObjectOf(target);
        MarkTarget();
        _onComplete = callback;
        _elapsed = 0;
        _runsDone = 0;
        _started = false;
        Delay = 0f;
        _delayLeft = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsRealTime = false;
        IsComplete = false;
        IsKilled = false;
        IsPlaying = true;
        StartFrame = Runner.CurrentFrame;
        Runner.Add(this);
    }

    /// <summary>
    /// Stops without completing and without killing: the runner lets go of it and <see cref="Restart"/> plays it
    /// again. A tween made ahead (during loading) and stopped at once is ready to serve later without allocating.
    /// </summary>
    public void Stop()
    {
        if (IsKilled) return;
        if (SleepCohort >= 0) Runner.ReadAllWaiting();
        IsPlaying = false;
    }

    internal bool CompletesWith(Action callback) => ReferenceEquals(_onComplete, callback);

    /// <summary>Seconds played of the current run (after the delay).</summary>
    public double Elapsed => SleepCohort >= 0 ? Runner.CohortClock(SleepCohort) : _elapsed;

    /// <summary>Puts the tween at a point of its run read earlier from <see cref="Elapsed"/> (a replay's start).</summary>
    public void RestoreElapsed(double elapsed)
    {
        if (SleepCohort >= 0) LeaveCohort(elapsed, fromOutside: true);
        _elapsed = elapsed;
    }

    /// <summary>
    /// Leaves the cohort with <paramref name="clock"/> as its own clock. From outside the update the runner reads every
    /// waiting call next time, so that it lets go of this one's place in the cohort.
    /// </summary>
    internal void LeaveCohort(double clock, bool fromOutside = false)
    {
        Runner.DropMember(SleepCohort);
        SleepCohort = -1;
        _elapsed = clock;
        if (fromOutside) Runner.ReadAllWaiting();
    }

    /// <summary>A scheduled call on game time, playing, past any delay, with one run: it only waits for its end.</summary>
    internal bool CanWaitInCohort =>
        IsPlaying && !IsRealTime && _delayLeft <= 0 && Loops == 1 && this is DelayedCall { IsPooled: true };

    /// <summary>The destroy of an object a tween ever depended on makes the runner read its waiting calls.</summary>
    private void MarkTarget()
    {
        if (TargetObject is { } o) o.IsTweenTarget = true;
    }

    /// <summary>Plays again from the start (delay included), also after it completed. A killed tween stays dead.</summary>
    public void Restart()
    {
        if (IsKilled) return;
        if (SleepCohort >= 0) LeaveCohort(0, fromOutside: true);
        _elapsed = 0;
        _runsDone = 0;
        _delayLeft = Delay;
        IsComplete = false;
        IsPlaying = true;
        StartFrame = Runner.CurrentFrame;
        if (_started && _delayLeft <= 0) Apply(Easing.Evaluate(Ease, 0f));
        Runner.Add(this);
    }

    /// <summary>
    /// A killed tween the runner has let go of plays again from the start, as a new one made now with the same
    /// settings would: it joins the end of the runner's list and takes its start values when its run begins. False,
    /// and nothing done, while the runner still holds it (make a new one then) or when it was not killed.
    /// </summary>
    public bool Revive()
    {
        if (!IsKilled || InRunner || this is DelayedCall { IsPooled: true }) return false;
        IsKilled = false;
        MarkTarget();
        RestartFromTarget();
        return true;
    }

    /// <summary>As <see cref="Restart"/>, and the start values are taken from the target again when the run begins.</summary>
    protected void RestartFromTarget()
    {
        _started = false;
        Restart();
    }

    /// <summary>Takes the start values from the target (called once, when the first run begins).</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Writes the value at eased progress <paramref name="easedT"/> (0 = start, 1 = end).</summary>
    protected abstract void Apply(float easedT);

    /// <summary>Moves the tween on by <paramref name="delta"/>; false once it no longer needs updates.</summary>
    internal bool Advance(float delta)
    {
        if (!IsPlaying) return false;
        if (!TargetIsAlive())
        {
            IsKilled = true;
            IsPlaying = false;
            return false;
        }
        double step = delta;
        if (_delayLeft > 0)
        {
            _delayLeft -= step;
            if (_delayLeft > EndTolerance) return true;
            step = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureStarted();
        _elapsed += step;
        while (_elapsed >= Duration - EndTolerance)
        {
            _runsDone++;
            if (Loops != -1 && _runsDone >= Loops)
            {
                Apply(Easing.Evaluate(Ease, EndFraction()));
                IsComplete = true;
                IsPlaying = false;
                InvokeComplete();
                return IsPlaying;
            }
            if (Duration <= EndTolerance)
            {
                // An endless zero-length tween shows its end once per update rather than spinning here.
                _elapsed = 0;
                Apply(Easing.Evaluate(Ease, EndFraction()));
                return true;
            }
            _elapsed -= Duration;
        }
        Apply(Easing.Evaluate(Ease, Fraction(_elapsed / Duration)));
        return true;
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Begin();
    }

    private bool TargetIsAlive() => Target switch
    {
        null => true,
        SceneObject o => o.IsAlive(),
        Component c => c.IsAlive(),
        Transform t => t.IsAlive(),
        _ => true,
    };

    private float EndFraction() => LoopType == LoopType.Yoyo && _runsDone % 2 == 0 && _runsDone > 0 ? 0f : 1f;

    private float Fraction(double t)
    {
        var f = (float)Math.Clamp(t, 0, 1);
        return LoopType == LoopType.Yoyo && _runsDone % 2 == 1 ? 1f - f : f;
    }

    private void InvokeComplete()
    {
        if (_onComplete is null) return;
        try
        {
            _onComplete();
        }
        catch (Exception e)
        {
            Runner.ReportFailure(this, e);
        }
    }

    private static SceneObject? ObjectOf(object? target) => target switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        Transform t => t.SceneObject,
        _ => null,
    };
}
