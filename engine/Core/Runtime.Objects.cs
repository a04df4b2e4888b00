namespace Ripsaw.Engine;

public sealed partial class Runtime
{
    private readonly List<SceneObject> _objects = new();
    private readonly ComponentPhaseCache _phaseCache = new();
    private readonly List<Component> _physicsList = new();
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _batchPending = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _destroyScratch = new();
    private readonly Predicate<Component> _isComponentGone = static c => c.IsDestroyed;
    private readonly Predicate<SceneObject> _isObjectGone = static o => o.IsDestroyed;
    private long _nextOrder;
    private int _batchDepth;
    private int _goneObjects;

    /// <summary>
    /// Moves on whenever any object's components change (see <see cref="SceneObject.ComponentsVersion"/>) and whenever
    /// an object changes parent: a lookup that reads the same figure as last time needs to look at nothing else.
    /// </summary>
    internal long StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;
    private bool _phaseListsHaveGone;

    /// <summary>Live objects (not templates, not destroyed yet).</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            if (_goneObjects > 0) CompactObjects();
            return _objects;
        }
    }

    /// <summary>
    /// Defers creation callbacks of everything added inside the scope until it ends, so objects built by code see
    /// each other (and their fields) complete, like objects loaded with a scene.
    /// </summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        for (var i = 0; i < _batchPending.Count; i++)
        {
            var c = _batchPending[i];
            c.QueuedForCreate = false;
            RefreshEnabled(c);
        }
        _batchPending.Clear();
    }

    internal void Register(SceneObject obj)
    {
        obj.Scene = Scenes.ActiveScene;
        _objects.Add(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        c.Order = _nextOrder++;
        c.Phases = _phaseCache.For(c.GetType());
        RefreshEnabled(c);
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++) RefreshEnabled(list[i]);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed) return;
        var obj = c.SceneObject;
        if (obj.IsTemplate || obj.IsDestroyed) return;
        if (!c.Created)
        {
            if (!obj.ActiveInHierarchy) return;
            if (_batchDepth > 0)
            {
                if (!c.QueuedForCreate)
                {
                    c.QueuedForCreate = true;
                    _batchPending.Add(c);
                }
                return;
            }
            c.Created = true;
            if ((c.Phases & ComponentPhases.PhysicsStep) != 0) _physicsList.Add(c);
            if ((c.Phases & ComponentPhases.Update) != 0) _updateList.Add(c);
            if ((c.Phases & ComponentPhases.LateUpdate) != 0) _lateList.Add(c);
            c.OnCreate();
            if (c.IsDestroyed) return;
        }
        var live = c.Enabled && obj.ActiveInHierarchy && !obj.IsDestroyed;
        if (live == c.LiveEnabled) return;
        c.LiveEnabled = live;
        if (live)
        {
            c.OnEnabled();
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            c.OnDisabled();
        }
    }

    internal void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        if (obj.IsTemplate)
        {
            obj.IsDestroyed = true;
            if (obj.IsTweenTarget) Tweens.ReadAllWaiting();
            return;
        }
        obj.DestroyQueued = true;
        obj.RefreshDestroyPending();
        _destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys an object tree at once (scene unloads and shutdown); play code uses Destroy().</summary>
    internal void DestroyImmediate(SceneObject root)
    {
        if (root.IsDestroyed) return;
        _destroyScratch.Clear();
        CollectTree(root, _destroyScratch);
        foreach (var o in _destroyScratch)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.LiveEnabled)
                {
                    c.LiveEnabled = false;
                    c.OnDisabled();
                }
            }
        }
        foreach (var o in _destroyScratch)
        {
            for (var i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (c.IsDestroyed) continue;
                if (c.Created) c.OnDestroyed();
                c.IsDestroyed = true;
                o.ComponentsChanged();
                NoteGone(c);
            }
        }
        foreach (var o in _destroyScratch)
        {
            o.IsDestroyed = true;
            if (o.IsTweenTarget) Tweens.ReadAllWaiting();
            o.RecomputeActive(false);
        }
        if (root.Transform.Parent is { } parent && !parent.SceneObject.IsDestroyed)
        {
            root.Transform.SetParent(null, false);
        }
        _goneObjects += _destroyScratch.Count;
    }

    /// <summary>A kept object is switched off where it would have been destroyed, its components in the order a destroy takes them.</summary>
    private static void Keep(SceneObject obj, Action<SceneObject> keep)
    {
        obj.DestroyQueued = false;
        obj.RefreshDestroyPending();
        obj.SetActive(false);
        keep(obj);
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++) CollectTree(obj.Transform.GetChild(i).SceneObject, into);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.LiveEnabled)
        {
            c.LiveEnabled = false;
            c.OnDisabled();
        }
        if (c.Created) c.OnDestroyed();
        c.IsDestroyed = true;
        c.SceneObject.ComponentsChanged();
        NoteGone(c);
        if (c.SceneObject.IsTweenTarget) Tweens.ReadAllWaiting();
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void NoteGone(Component c)
    {
        if (c.Created && (c.Phases & PhaseListed) != 0) _phaseListsHaveGone = true;
    }

    private const ComponentPhases PhaseListed = ComponentPhases.PhysicsStep | ComponentPhases.Update | ComponentPhases.LateUpdate;

    /// <summary>End of frame: pending destroys run (callbacks may destroy more; those run too).</summary>
    private void ProcessDestroys()
    {
        var guard = 0;
        while ((_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0) && guard++ < 64)
        {
            for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                var o = _destroyQueue[i];
                if (o.KeptInstead is { } keep && !o.IsDestroyed) Keep(o, keep);
                else DestroyImmediate(o);
            }
            _destroyQueue.Clear();
        }
    }

    /// <summary>
    /// End of frame: the lists let go of what was destroyed. The phase lists are short and are compacted whenever one
    /// of theirs went. The object list is long, and loose pieces fade out a few a frame in a match: it is compacted
    /// once a fair share of it has gone, or when it is near its room (so that keeping the dead a while never makes it
    /// grow). It keeps its order either way, and <see cref="Objects"/> compacts it first when read.
    /// </summary>
    private void Compact()
    {
        if (_phaseListsHaveGone) CompactPhaseLists();
        if (_goneObjects == 0) return;
        if (_goneObjects >= Math.Max(64, _objects.Count / 8) || _objects.Capacity - _objects.Count < 1024) CompactObjects();
    }

    private void CompactPhaseLists()
    {
        _phaseListsHaveGone = false;
        _physicsList.RemoveAll(_isComponentGone);
        _updateList.RemoveAll(_isComponentGone);
        _lateList.RemoveAll(_isComponentGone);
        _startQueue.RemoveAll(_isComponentGone);
    }

    private void CompactObjects()
    {
        _goneObjects = 0;
        _objects.RemoveAll(_isObjectGone);
    }

    /// <summary>Destroys every live object whose root does not survive scene loads.</summary>
    internal void DestroySceneObjects()
    {
        var snapshot = _objects.ToArray();
        foreach (var o in snapshot)
        {
            if (o.IsDestroyed || o.Transform.Parent is not null) continue;
            if (!o.SurvivesSceneLoads) DestroyImmediate(o);
        }
        CompactPhaseLists();
        CompactObjects();
    }
}
