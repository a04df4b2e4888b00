namespace Misc;

/// <summary>
/// The data assets loaded with the game, in the order they were loaded. Data assets are plain objects that the
/// game loads (or builds) at start-up and adds here; <see cref="SingletonScriptable{T}"/> looks its asset up here.
/// </summary>
public sealed class LoadedAssets : Singleton<LoadedAssets>
{
    private readonly List<object> _assets = new();

    public IReadOnlyList<object> All => _assets;

    public void Add(object asset) => _assets.Add(asset);

    public bool Remove(object asset) => _assets.Remove(asset);

    public bool Contains(object asset) => _assets.Contains(asset);

    /// <summary>Appends every loaded asset of type <typeparamref name="T"/>, in load order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        for (var i = 0; i < _assets.Count; i++)
        {
            if (_assets[i] is T asset) into.Add(asset);
        }
    }
}
