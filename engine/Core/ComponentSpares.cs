namespace Ripsaw.Engine;

/// <summary>
/// Fresh component instances made ahead, so that adding a component in the middle of a match (a piece set loose, a
/// tuft knocked over) allocates nothing. Only new instances are kept, never ones that were in use: a destroyed
/// component stays destroyed for whoever still holds it. <see cref="SceneObject.AddComponent{T}()"/> takes one when
/// there is one; every scene load tops the kept types up again, in the loading frame.
/// </summary>
public sealed class ComponentSpares
{
    private readonly Dictionary<Type, Spares> _byType = new();
    private readonly List<Spares> _kept = new();

    /// <summary>
    /// Keeps <paramref name="count"/> new instances of <typeparamref name="T"/> ready from now on (made at once).
    /// Meant for components whose constructor reads nothing from the runtime, so one made early is the same as one
    /// made when it is added.
    /// </summary>
    public void Keep<T>(int count) where T : Component, new()
    {
        if (!_byType.TryGetValue(typeof(T), out var spares))
        {
            spares = new Spares(static () => new T());
            _byType[typeof(T)] = spares;
            _kept.Add(spares);
        }
        spares.Target = Math.Max(0, count);
        spares.Refill();
    }

    /// <summary>Instances of <typeparamref name="T"/> waiting.</summary>
    public int Count<T>() where T : Component => _byType.TryGetValue(typeof(T), out var s) ? s.Instances.Count : 0;

    /// <summary>Instances of <typeparamref name="T"/> that had to be made because none was waiting.</summary>
    public int Misses<T>() where T : Component => _byType.TryGetValue(typeof(T), out var s) ? s.Misses : 0;

    /// <summary>Makes up what was taken since the last refill, for every kept type.</summary>
    public void Refill()
    {
        for (var i = 0; i < _kept.Count; i++) _kept[i].Refill();
    }

    internal T? Take<T>() where T : Component
    {
        if (_kept.Count == 0 || !_byType.TryGetValue(typeof(T), out var spares)) return null;
        if (spares.Instances.Count == 0)
        {
            spares.Misses++;
            return null;
        }
        return (T)spares.Instances.Pop();
    }

    private sealed class Spares(Func<Component> make)
    {
        public readonly Stack<Component> Instances = new();
        public int Target;
        public int Misses;

        public void Refill()
        {
            while (Instances.Count < Target) Instances.Push(make());
        }
    }
}
