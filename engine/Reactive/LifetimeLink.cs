namespace Ripsaw.Engine.Reactive;

/// <summary>
/// Hidden component that ties subscriptions and routines to its object: when the object is destroyed the
/// subscriptions end; when it is switched off (or destroyed) the routines owned by its components stop.
/// One per object, added on first use.
/// </summary>
internal sealed class LifetimeLink : Component
{
    private readonly List<(Component? Owner, IDisposable Subscription)> _subscriptions = new();
    private CancellationTokenSource? _destroySource;
    private int _pruneAt = 16;

    internal bool Ended { get; private set; }
    internal bool Registered { get; set; }
    internal bool HasComponentOwners { get; private set; }
    internal int SubscriptionCount => _subscriptions.Count;

    internal CancellationToken DestroyToken => (_destroySource ??= new CancellationTokenSource()).Token;

    internal void Add(Component? owner, IDisposable subscription, LifetimeRegistry registry)
    {
        if (Ended)
        {
            subscription.Dispose();
            return;
        }
        if (owner is not null) HasComponentOwners = true;
        _subscriptions.Add((owner, subscription));
        if (_subscriptions.Count >= _pruneAt)
        {
            PruneFinished(registry);
            _pruneAt = Math.Max(16, _subscriptions.Count * 2);
        }
    }

    protected internal override void OnDisabled() => Runtime.Routines.StopOwnedBy(SceneObject);

    protected internal override void OnDestroyed() => End();

    /// <summary>Ends what belongs to components destroyed on their own (their object still lives).</summary>
    internal void EndDestroyedOwners()
    {
        for (var i = _subscriptions.Count - 1; i >= 0; i--)
        {
            var (owner, subscription) = _subscriptions[i];
            if (owner is null || !owner.IsDestroyed) continue;
            _subscriptions.RemoveAt(i);
            DisposeQuietly(subscription);
        }
    }

    internal void End()
    {
        if (Ended) return;
        Ended = true;
        // Disposing may run user code that adds more; walk by index and clear at the end.
        for (var i = 0; i < _subscriptions.Count; i++) DisposeQuietly(_subscriptions[i].Subscription);
        _subscriptions.Clear();
        if (_destroySource is not null)
        {
            try
            {
                _destroySource.Cancel();
            }
            catch (AggregateException e)
            {
                SceneObject.Runtime.Log.Error($"A destroy callback of '{SceneObject.Name}' failed: {e}");
            }
            _destroySource.Dispose();
        }
    }

    private void PruneFinished(LifetimeRegistry registry) =>
        _subscriptions.RemoveAll(entry => registry.IsFinished(entry.Subscription));

    private void DisposeQuietly(IDisposable subscription)
    {
        try
        {
            subscription.Dispose();
        }
        catch (Exception e)
        {
            SceneObject.Runtime.Log.Error($"Ending a subscription of '{SceneObject.Name}' failed: {e}");
        }
    }
}
