using System.Numerics;

namespace Ripsaw.Engine;

/// <summary>A node of the scene: a name, a layer, a transform, components and an on/off switch.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a live object at the root of the active scene.</summary>
    public SceneObject(string name) : this(Runtime.Current, name, null, false)
    {
    }

    /// <summary>Creates a live object under <paramref name="parent"/> (or at the scene root when null).</summary>
    public SceneObject(string name, Transform? parent) : this(Runtime.Current, name, parent, false)
    {
    }

    internal SceneObject(Runtime runtime, string name, Transform? parent, bool template)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template || (parent?.SceneObject.IsTemplate ?? false);
        if (parent is not null)
        {
            _layer = parent.SceneObject.Layer;
            Transform.SetParent(parent, false);
        }
        if (!IsTemplate) runtime.Register(this);
        RecomputeActive(false);
        if (parent is not null) RefreshDestroyPending();
    }

    /// <summary>An inert object tree kept outside any scene; copy it with <see cref="Runtime.Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(Runtime.Current, name, null, true);

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set once a tween depended on this object (or a part of it), so that its destroy is told to the tweens.</summary>
    internal bool IsTweenTarget { get; set; }

    /// <summary>
    /// Moves on whenever a component joins or leaves this object or one of its components is destroyed: a lookup of
    /// this object's components keeps what it found while this reads the same.
    /// </summary>
    internal int ComponentsVersion { get; private set; }

    internal void ComponentsChanged()
    {
        ComponentsVersion++;
        Runtime.StructureChanged();
    }
    /// <summary>True from <see cref="Destroy"/> (of this object or a parent) until the end of the frame removes it.</summary>
    public bool IsDestroyPending { get; private set; }

    /// <summary>Destroy was called on this very object.</summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// When set, the end of the frame that would destroy this root object (after <see cref="Destroy"/>) switches it
    /// off at the same point instead and hands it here, to be used again. Unloads still destroy it.
    /// </summary>
    internal Action<SceneObject>? KeptInstead { get; set; }
    public bool SurvivesSceneLoads { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public IReadOnlyList<Component> Components => _components;

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= LayerTable.Count) throw new ArgumentOutOfRangeException(nameof(value));
            if (_layer == value) return;
            _layer = value;
            if (!IsTemplate) Runtime.Physics.OnLayerChanged(this);
        }
    }

    /// <summary>Live components here that take trigger or contact reports; the physics skips pairs nobody hears.</summary>
    internal int ContactListenerCount { get; set; }

    /// <summary>Sets the layer on this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RecomputeActive(true);
    }

    /// <summary>Keeps this root object (and its tree) alive when another scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        SurvivesSceneLoads = true;
    }

    public void Destroy() => Runtime.DestroyObject(this);

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before it is created.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = Runtime.ComponentSpares.Take<T>() ?? new T();
        init?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>
    /// As <see cref="AddComponent{T}(Action{T})"/>, with the value <paramref name="init"/> needs handed to it, so
    /// that a static <paramref name="init"/> captures nothing and the call allocates nothing.
    /// </summary>
    public T AddComponent<T, TState>(Action<T, TState> init, TState state) where T : Component, new()
    {
        var c = Runtime.ComponentSpares.Take<T>() ?? new T();
        init(c, state);
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.SceneObject = this;
        _components.Add(c);
        ComponentsChanged();
        if (!IsTemplate) Runtime.OnComponentAdded(c);
    }

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        ComponentsChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth first: this object, then its children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy && !o.IsTemplate) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.SceneObject;
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>An object waiting to be destroyed takes its subtree with it, including children added since.</summary>
    internal void RefreshDestroyPending()
    {
        var now = DestroyQueued || (Transform.Parent?.SceneObject.IsDestroyPending ?? false);
        if (now == IsDestroyPending) return;
        IsDestroyPending = now;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshDestroyPending();
    }

    internal void OnParentChanged()
    {
        RefreshDestroyPending();
        if (Transform.Parent is not null && Transform.Parent.SceneObject.Scene is { } parentScene) Scene = parentScene;
        RecomputeActive(true);
    }

    internal void RecomputeActive(bool notify)
    {
        var parentActive = Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy;
        var now = !IsTemplate && !IsDestroyed && _activeSelf && parentActive;
        if (now == ActiveInHierarchy && notify) return;
        ActiveInHierarchy = now;
        if (notify) Runtime.OnActiveChanged(this);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RecomputeActive(notify);
    }

    public override string ToString() => Name;
}
