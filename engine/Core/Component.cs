using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the lifecycle methods below; a subclass overrides only
/// the ones it needs, and only overridden per-frame methods put it in that phase's list.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;

    public bool IsDestroyed { get; internal set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool LiveEnabled
    {
        get => _liveEnabled;
        set
        {
            if (_liveEnabled == value) return;
            _liveEnabled = value;
            if ((Phases & ComponentPhases.Contacts) == 0) return;
            SceneObject.ContactListenerCount += value ? 1 : -1;
            Runtime.Physics.OnContactListenerChanged(SceneObject, value);
        }
    }

    private bool _liveEnabled;
    internal long Order { get; set; }
    internal bool QueuedForCreate { get; set; }
    internal bool QueuedForStart { get; set; }
    internal bool DestroyPending { get; set; }
    internal ComponentPhases Phases { get; set; }

    /// <summary>Waiting to be destroyed (itself or its object): it gets no further callbacks.</summary>
    internal bool IsRetiring => DestroyPending || SceneObject.IsDestroyPending;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Runtime.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, created and not destroyed.</summary>
    public bool IsActiveAndEnabled => LiveEnabled;

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public void Destroy() => SceneObject.Runtime.DestroyComponent(this);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnContactStay(Collision collision) { }

    /// <summary>Called on the copy after a template was instantiated and references were remapped, before OnCreate.</summary>
    protected internal virtual void OnCopied(Component source) { }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
