using System.Reflection;

namespace Ripsaw.Engine.Reactive;

/// <summary>The runtime's lifetime links: finds or adds an object's link and sweeps what polling must catch.</summary>
internal sealed class LifetimeRegistry
{
    private readonly List<LifetimeLink> _links = new();
    private readonly Dictionary<Type, PropertyInfo?> _isDisposedProperty = new();

    public int Count => _links.Count;

    public LifetimeLink LinkOf(SceneObject obj)
    {
        var link = obj.GetComponent<LifetimeLink>();
        if (link is null || link.Ended) link = obj.AddComponent<LifetimeLink>();
        // A link copied along with an instantiated live object is not known here yet.
        if (!link.Registered)
        {
            link.Registered = true;
            _links.Add(link);
        }
        return link;
    }

    /// <summary>
    /// Once a frame: ends subscriptions of components destroyed on their own, and of objects destroyed before their
    /// link was ever switched on (it then gets no destroy callback); forgets ended links.
    /// </summary>
    public void Sweep()
    {
        if (_links.Count == 0) return;
        var removed = false;
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (!link.Ended && link.SceneObject.IsDestroyed) link.End();
            if (link.Ended)
            {
                removed = true;
                continue;
            }
            if (link.HasComponentOwners) link.EndDestroyedOwners();
        }
        if (removed) _links.RemoveAll(static l => l.Ended);
    }

    public void EndAll()
    {
        foreach (var link in _links) link.End();
        _links.Clear();
    }

    /// <summary>True for a subscription that has already ended by itself (R3 observers say so).</summary>
    public bool IsFinished(IDisposable subscription)
    {
        var type = subscription.GetType();
        if (!_isDisposedProperty.TryGetValue(type, out var property))
        {
            property = type.GetProperty("IsDisposed", BindingFlags.Public | BindingFlags.Instance);
            if (property is not null && property.PropertyType != typeof(bool)) property = null;
            _isDisposedProperty[type] = property;
        }
        return property is not null && (bool)property.GetValue(subscription)!;
    }
}
