using System.Numerics;

namespace Ripsaw.Engine.Tweens;

/// <summary>
/// The runtime's running tweens, updated once per frame in the update phase (game-time ones by the scaled delta,
/// real-time ones by the real delta). A tween made during a frame starts counting on the next one.
/// </summary>
/// <remarks>
/// Most of a match's tweens are scheduled calls waiting for seconds (a knocked tuft's eight-second wait to stand up),
/// and a waiting call only adds the frame's delta to its clock. Calls that began counting in the same frame share
/// one clock (a cohort): the same sums from the same start give the same figure, so the cohort adds the delta once
/// and a waiting call is passed over in the list without being read, until its cohort's clock reaches its end or
/// something may have changed it (its target was destroyed, it was killed, stopped or restarted). Then it is updated
/// as every tween is, with the clock it would have had, so the order of callbacks and every figure stay the same.
/// </remarks>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    private Entry[] _entries = new Entry[16];
    private int _count;
    private bool _hasFinished;

    /// <summary>A tween in the list; a waiting call also names its cohort and the clock reading that ends it.</summary>
    private struct Entry
    {
        public Tween Tween;
        public int Cohort;
        public double EndsAt;
    }

    // The cohorts' clocks, the reading before the frame's delta, the frame that last added it (-1: free), and how many
    // calls wait in each.
    private double[] _cohortClock = new double[16];
    private double[] _cohortBefore = new double[16];
    private long[] _cohortFrame = new long[16];
    private int[] _cohortMembers = new int[16];
    private readonly Stack<int> _freeCohorts = new();
    private int _cohortCount;
    private int _joinCohort = -1;

    // Set when a waiting call may have changed without its cohort (see the remarks): every waiting call is read in
    // the next update.
    private bool _readAll;

    internal TweenRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>Tweens still playing (running or waiting for their delay).</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++) if (_entries[i].Tween.IsPlaying) n++;
            return n;
        }
    }

    internal long CurrentFrame => _runtime.Time.FrameCount;

    /// <summary>A float from the getter's value at the start to <paramref name="to"/>, written through the setter.</summary>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration,
        object? target = null) =>
        new(this, getter, setter, default, to, duration, TweenLerp.Float, target);

    public ValueTween<float> FromTo(float from, float to, float duration, Action<float> setter, object? target = null) =>
        new(this, null, setter, from, to, duration, TweenLerp.Float, target);

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration,
        object? target = null) =>
        new(this, getter, setter, default, to, duration, TweenLerp.Vector2, target);

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration,
        object? target = null) =>
        new(this, getter, setter, default, to, duration, TweenLerp.Vector3, target);

    public ValueTween<Vector3> FromTo(Vector3 from, Vector3 to, float duration, Action<Vector3> setter,
        object? target = null) =>
        new(this, null, setter, from, to, duration, TweenLerp.Vector3, target);

    /// <summary>A colour (RGBA as a Vector4) or any other 4-vector, from the getter's value at the start.</summary>
    public ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration,
        object? target = null) =>
        new(this, getter, setter, default, to, duration, TweenLerp.Vector4, target);

    public ValueTween<Vector4> FromTo(Vector4 from, Vector4 to, float duration, Action<Vector4> setter,
        object? target = null) =>
        new(this, null, setter, from, to, duration, TweenLerp.Vector4, target);

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration,
        object? target = null) =>
        new(this, getter, setter, default, to, duration, TweenLerp.Color, target);

    public ValueTween<Color> FromTo(Color from, Color to, float duration, Action<Color> setter, object? target = null) =>
        new(this, null, setter, from, to, duration, TweenLerp.Color, target);

    public TransformTween Position(Transform transform, Vector3 to, float duration) =>
        new(this, transform, TransformChannel.Position, to, duration);

    public TransformTween LocalPosition(Transform transform, Vector3 to, float duration) =>
        new(this, transform, TransformChannel.LocalPosition, to, duration);

    public TransformTween LocalScale(Transform transform, Vector3 to, float duration) =>
        new(this, transform, TransformChannel.LocalScale, to, duration);

    /// <summary>Moves along a Catmull-Rom curve through <paramref name="points"/> (world positions), measured with
    /// <paramref name="resolution"/> pieces per segment.</summary>
    public PathTween Path(Transform transform, ReadOnlySpan<Vector3> points, float duration, int resolution = 10) =>
        new(this, transform, new CatmullRomPath(points, resolution), duration);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; restartable until killed.</summary>
    public DelayedCall DelayedCall(float seconds, Action callback, object? target = null) =>
        new(this, seconds, callback, target);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> on game time, like a delayed call nobody
    /// restarts or kills one by one (<see cref="KillAll"/> still finds it by its target). The runner reuses the calls
    /// that ended, so a frame that schedules one allocates nothing once enough have been made.
    /// </summary>
    public void Schedule(float seconds, Action callback, object? target = null)
    {
        if (_spareCalls.TryPop(out var call))
        {
            call.Reuse(seconds, callback, target);
            return;
        }
        _ = new DelayedCall(this, seconds, callback, target) { IsPooled = true };
    }

    private readonly Stack<DelayedCall> _spareCalls = new();

    /// <summary>Ended calls kept for <see cref="Schedule"/> to reuse.</summary>
    public int SpareCallCount => _spareCalls.Count;

    /// <summary>The playing tween on <paramref name="target"/> that ends with <paramref name="callback"/>, if any (for
    /// reading and putting back where a scheduled call stands).</summary>
    public Tween? FindPlaying(object target, Action callback)
    {
        for (var i = 0; i < _count; i++)
        {
            var t = _entries[i].Tween;
            if (t.IsPlaying && ReferenceEquals(t.Target, target) && t.CompletesWith(callback)) return t;
        }
        return null;
    }

    /// <summary>Makes <paramref name="count"/> calls for <see cref="Schedule"/> ahead (during loading).</summary>
    public void ReserveScheduled(int count)
    {
        while (_spareCalls.Count < count)
        {
            // Made stopped: it leaves the list it joined at once, straight into the spare ones.
            var call = new DelayedCall(this, 0f, static () => { }, null) { IsPooled = true };
            call.Kill();
            if (_count == 0 || _entries[_count - 1].Tween != call) break;
            _entries[--_count] = default;
            call.InRunner = false;
            _spareCalls.Push(call);
        }
        // Room for them all playing at once beside as many other tweens, so the list never grows in a match either;
        // and a cohort for each of them.
        if (_entries.Length < count * 2) Array.Resize(ref _entries, count * 2);
        GrowCohorts(count);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (for an object: also those of its
    /// transform and components). Returns how many were killed.</summary>
    public int KillAll(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            var t = _entries[i].Tween;
            if (!t.IsPlaying || !Matches(t, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        for (var i = 0; i < _count; i++)
        {
            var t = _entries[i].Tween;
            if (t.IsPlaying && Matches(t, target)) return true;
        }
        return false;
    }

    internal void KillEverything()
    {
        for (var i = 0; i < _count; i++)
        {
            var t = _entries[i].Tween;
            if (t.SleepCohort >= 0) t.SleepCohort = -1;
            t.Kill();
        }
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _freeCohorts.Clear();
        _cohortCount = 0;
        _joinCohort = -1;
    }

    internal void Add(Tween tween)
    {
        if (tween.InRunner) return;
        tween.InRunner = true;
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_count++] = new Entry { Tween = tween, Cohort = -1 };
    }

    internal void Update()
    {
        var count = _count;
        if (count == 0) return;
        var frame = _runtime.Time.FrameCount;
        var gameDelta = _runtime.Time.GameDelta;
        var realDelta = _runtime.Time.RealDelta;
        var readAll = _readAll;
        _readAll = false;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref _entries[i];
            var cohort = e.Cohort;
            Tween t;
            if (cohort < 0)
            {
                t = e.Tween;
            }
            else if (readAll || _readAll)
            {
                // Read whether or not it is due; it may have left its cohort from outside the update since.
                e.Cohort = -1;
                t = e.Tween;
                if (t.SleepCohort == cohort)
                {
                    MoveCohortOn(cohort, frame, gameDelta);
                    t.LeaveCohort(_cohortBefore[cohort]);
                }
            }
            else
            {
                MoveCohortOn(cohort, frame, gameDelta);
                if (_cohortClock[cohort] < e.EndsAt) continue;
                e.Cohort = -1;
                t = e.Tween;
                t.LeaveCohort(_cohortBefore[cohort]);
            }
            // Updated as any tween; a call out of its cohort has the clock it had before this frame's delta.
            var delta = t.StartFrame == frame ? 0f : t.IsRealTime ? realDelta : gameDelta;
            if (!t.Advance(delta))
            {
                _hasFinished = true;
                continue;
            }
            if (t.CanWaitInCohort) Join(ref _entries[i], t, frame, cohort);
        }
        if (_hasFinished) Compact();
    }

    private void MoveCohortOn(int cohort, long frame, float gameDelta)
    {
        if (_cohortFrame[cohort] == frame) return;
        _cohortFrame[cohort] = frame;
        _cohortBefore[cohort] = _cohortClock[cohort];
        _cohortClock[cohort] += gameDelta;
    }

    /// <summary>
    /// A waiting call joins a cohort moved on this frame whose clock reads as its own: the one it was read out of, or
    /// the one made last, or a new one. From here on both clocks add the same deltas.
    /// </summary>
    private void Join(ref Entry e, Tween t, long frame, int previous)
    {
        var elapsed = t.Elapsed;
        var c = previous;
        if (!Matches(c, frame, elapsed))
        {
            c = _joinCohort;
            if (!Matches(c, frame, elapsed))
            {
                c = NewCohort(frame, elapsed);
                _joinCohort = c;
            }
        }
        _cohortMembers[c]++;
        t.SleepCohort = c;
        e.Cohort = c;
        e.EndsAt = t.Duration - Tween.EndTolerance;
    }

    private bool Matches(int cohort, long frame, double clock) =>
        cohort >= 0 && _cohortFrame[cohort] == frame && _cohortClock[cohort] == clock;

    private int NewCohort(long frame, double clock)
    {
        if (!_freeCohorts.TryPop(out var c))
        {
            c = _cohortCount++;
            if (c == _cohortClock.Length) GrowCohorts(c * 2);
        }
        _cohortClock[c] = clock;
        _cohortBefore[c] = clock;
        _cohortFrame[c] = frame;
        _cohortMembers[c] = 0;
        return c;
    }

    private void GrowCohorts(int length)
    {
        if (_cohortClock.Length >= length) return;
        Array.Resize(ref _cohortClock, length);
        Array.Resize(ref _cohortBefore, length);
        Array.Resize(ref _cohortFrame, length);
        Array.Resize(ref _cohortMembers, length);
    }

    /// <summary>The clock of a waiting call's cohort: what the call's own clock would read.</summary>
    internal double CohortClock(int cohort) => _cohortClock[cohort];

    internal void DropMember(int cohort) => _cohortMembers[cohort]--;

    /// <summary>Something a waiting call depends on may have changed (it was killed or stopped, or a target of a tween
    /// was destroyed): every waiting call is read in the next update.</summary>
    internal void ReadAllWaiting() => _readAll = true;

    internal void ReportFailure(Tween tween, Exception e) =>
        _runtime.Log.Error($"A tween's completion callback{(tween.Target is null ? "" : $" ({tween.Target})")} failed: {e}");

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject o && ReferenceEquals(t.TargetObject, o));

    private void Compact()
    {
        _hasFinished = false;
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var e = _entries[read];
            // A waiting call is still playing: it is not read to know that.
            if (e.Cohort >= 0 || e.Tween.IsPlaying)
            {
                _entries[write++] = e;
                continue;
            }
            var t = e.Tween;
            t.InRunner = false;
            if (t is DelayedCall { IsPooled: true } call)
            {
                call.Release();
                _spareCalls.Push(call);
            }
        }
        Array.Clear(_entries, write, _count - write);
        _count = write;
        // Cohorts left without members are made again for later frames.
        for (var c = 0; c < _cohortCount; c++)
        {
            if (_cohortMembers[c] == 0 && _cohortFrame[c] != -1)
            {
                _cohortFrame[c] = -1;
                _freeCohorts.Push(c);
                if (_joinCohort == c) _joinCohort = -1;
            }
        }
    }
}
