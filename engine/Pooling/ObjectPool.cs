using System.Numerics;

namespace Ripsaw.Engine.Pooling;

/// <summary>
/// Instances of templates kept for reuse: <see cref="Take"/> hands out a live instance (one given back earlier when
/// there is one), <see cref="Give"/> switches an instance off and keeps it. Instances destroyed meanwhile (by a scene
/// load, or with a destroyed parent) are skipped and forgotten.
/// </summary>
public sealed class ObjectPool
{
    private readonly Runtime _runtime;
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _freeByTemplate = new();
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new();
    private readonly HashSet<SceneObject> _free = new();
    private readonly List<(SceneObject Instance, float Due)> _pendingReturns = new();
    private int _forgetAt = 64;

    internal ObjectPool(Runtime runtime)
    {
        _runtime = runtime;
        // A scene load destroys the instances of the old scene, given back or not: the pool lets go of them at once.
        runtime.Scenes.ActiveSceneChanged += (_, _) => ForgetDestroyed();
    }

    /// <summary>Instances waiting for reuse (destroyed ones may still be counted until the next take).</summary>
    public int FreeCount => _free.Count;

    /// <summary>A live instance of <paramref name="template"/> at the root of the scene, placed and switched on.</summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation) =>
        Take(template, null, position, rotation);

    /// <summary>
    /// A live instance of <paramref name="template"/> under <paramref name="parent"/> (the root when null), at the
    /// world <paramref name="position"/> and <paramref name="rotation"/>, switched on.
    /// </summary>
    public SceneObject Take(SceneObject template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (_freeByTemplate.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var instance = free.Pop();
                _free.Remove(instance);
                if (!instance.IsAlive() || instance.IsDestroyPending)
                {
                    _templateOf.Remove(instance);
                    continue;
                }
                DropPendingReturn(instance);
                if (!ReferenceEquals(instance.Transform.Parent, parent)) instance.Transform.SetParent(parent, false);
                instance.Transform.SetPositionAndRotation(position, rotation);
                instance.SetActive(true);
                return instance;
            }
        }
        var created = _runtime.Instantiate(template, parent, position, rotation);
        created.SetActive(true);
        _templateOf[created] = template;
        if (_templateOf.Count >= _forgetAt)
        {
            ForgetDestroyed();
            _forgetAt = Math.Max(64, _templateOf.Count * 2);
        }
        return created;
    }

    /// <summary>
    /// Makes instances of <paramref name="template"/> until <paramref name="count"/> wait in the pool (during loading,
    /// so that taking them in a match makes none).
    /// </summary>
    public void Prewarm(SceneObject template, int count)
    {
        var waiting = _freeByTemplate.TryGetValue(template, out var free) ? free.Count : 0;
        for (var i = waiting; i < count; i++)
        {
            var created = _runtime.Instantiate(template, null, Vector3.Zero, Quaternion.Identity);
            created.SetActive(true);
            _templateOf[created] = template;
            Give(created);
        }
        // Room for every instance to wait for a delayed return at once.
        _pendingReturns.EnsureCapacity(_templateOf.Count);
    }

    /// <summary>Switches <paramref name="instance"/> off and keeps it for the next take of its template.</summary>
    public void Give(SceneObject instance)
    {
        if (!instance.IsAlive() || _free.Contains(instance)) return;
        if (!_templateOf.TryGetValue(instance, out var template))
        {
            _runtime.Log.Warning($"'{instance.Name}' was given to the pool but did not come from it; it is destroyed.");
            instance.Destroy();
            return;
        }
        instance.SetActive(false);
        if (!_freeByTemplate.TryGetValue(template, out var free))
        {
            free = new Stack<SceneObject>();
            _freeByTemplate[template] = free;
        }
        free.Push(instance);
        _free.Add(instance);
    }

    /// <summary>Gives <paramref name="instance"/> back after <paramref name="gameSeconds"/> of game time, without a timer or a closure.</summary>
    public void GiveAfter(SceneObject instance, float gameSeconds) =>
        _pendingReturns.Add((instance, _runtime.Time.GameNow + gameSeconds));

    /// <summary>Instances waiting for a delayed return.</summary>
    public int PendingReturnCount => _pendingReturns.Count;

    internal void RunDelayedReturns()
    {
        if (_pendingReturns.Count == 0) return;
        var now = _runtime.Time.GameNow;
        var kept = 0;
        for (var i = 0; i < _pendingReturns.Count; i++)
        {
            var entry = _pendingReturns[i];
            if (entry.Due <= now) Give(entry.Instance);
            else _pendingReturns[kept++] = entry;
        }
        _pendingReturns.RemoveRange(kept, _pendingReturns.Count - kept);
    }

    /// <summary>
    /// A delayed return still waiting for an instance that was given back sooner belongs to its previous use: it
    /// must not switch off the instance's next user.
    /// </summary>
    private void DropPendingReturn(SceneObject instance)
    {
        for (var i = _pendingReturns.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_pendingReturns[i].Instance, instance)) _pendingReturns.RemoveAt(i);
        }
    }

    /// <summary>Forgets instances that were destroyed, in the pool or out of it (scene loads take them).</summary>
    private void ForgetDestroyed()
    {
        _pendingReturns.RemoveAll(r => r.Instance.IsDestroyed);
        if (_templateOf.Count == 0) return;
        List<SceneObject>? gone = null;
        foreach (var instance in _templateOf.Keys)
        {
            if (instance.IsDestroyed) (gone ??= new List<SceneObject>()).Add(instance);
        }
        if (gone is null) return;
        foreach (var instance in gone)
        {
            _templateOf.Remove(instance);
            _free.Remove(instance);
        }
        foreach (var free in _freeByTemplate.Values)
        {
            if (free.Count == 0) continue;
            var alive = free.Where(o => !o.IsDestroyed).Reverse().ToArray();
            free.Clear();
            foreach (var o in alive) free.Push(o);
        }
    }
}
