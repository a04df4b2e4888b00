namespace Ripsaw.Engine;

/// <summary>Type-keyed single instances owned by a runtime (the game's singletons and registries live here).</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _items = new();

    public T GetOrCreate<T>() where T : class, new()
    {
        if (_items.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = new T();
        _items[typeof(T)] = created;
        return created;
    }

    public T? Get<T>() where T : class => _items.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void Set<T>(T? value) where T : class
    {
        if (value is null) _items.Remove(typeof(T));
        else _items[typeof(T)] = value;
    }

    /// <summary>Clears the slot only when it still holds <paramref name="value"/>.</summary>
    public void Clear<T>(T value) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var v) && ReferenceEquals(v, value)) _items.Remove(typeof(T));
    }
}
