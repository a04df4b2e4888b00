using System.Numerics;

namespace Ripsaw.Engine.Tweens;

/// <summary>
/// The runtime's running tweens, updated once per frame in the update phase (game-time ones by the scaled delta,
/// real-time ones by the real delta). A tween made during a frame starts counting on the next one.
/// </summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();
    private bool _hasFinished;

    internal TweenRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>Tweens still playing (running or waiting for their delay).</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsPlaying) n++;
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
        foreach (var t in _tweens)
        {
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
            if (_tweens.Count == 0 || _tweens[^1] != call) break;
            _tweens.RemoveAt(_tweens.Count - 1);
            call.InRunner = false;
            _spareCalls.Push(call);
        }
        // Room for them all playing at once beside as many other tweens, so the list never grows in a match either.
        _tweens.EnsureCapacity(count * 2);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (for an object: also those of its
    /// transform and components). Returns how many were killed.</summary>
    public int KillAll(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsPlaying || !Matches(t, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsPlaying && Matches(t, target)) return true;
        }
        return false;
    }

    internal void KillEverything()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }

    internal void Add(Tween tween)
    {
        if (tween.InRunner) return;
        tween.InRunner = true;
        _tweens.Add(tween);
    }

    internal void Update()
    {
        var count = _tweens.Count;
        if (count == 0) return;
        var frame = _runtime.Time.FrameCount;
        var gameDelta = _runtime.Time.GameDelta;
        var realDelta = _runtime.Time.RealDelta;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            var delta = t.StartFrame == frame ? 0f : t.IsRealTime ? realDelta : gameDelta;
            if (!t.Advance(delta)) _hasFinished = true;
        }
        if (_hasFinished) Compact();
    }

    internal void ReportFailure(Tween tween, Exception e) =>
        _runtime.Log.Error($"A tween's completion callback{(tween.Target is null ? "" : $" ({tween.Target})")} failed: {e}");

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject o && ReferenceEquals(t.TargetObject, o));

    private void Compact()
    {
        _hasFinished = false;
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsPlaying)
            {
                _tweens[write++] = t;
                continue;
            }
            t.InRunner = false;
            if (t is DelayedCall { IsPooled: true } call)
            {
                call.Release();
                _spareCalls.Push(call);
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
