using Misc;

namespace Managers;

/// <summary>
/// A registry of live objects that is itself the scene's single component of its class. Its operations need the
/// component to exist and to have been created.
/// </summary>
public abstract class ItemMonoManager<T, TR> : SingletonMono<TR> where T : notnull where TR : ItemMonoManager<T, TR>
{
    private RegistryList<T> _items = null!;

    /// <summary>Room reserved at creation; the list grows beyond it when needed.</summary>
    protected virtual int Capacity => 50;

    private static RegistryList<T> Items => ((ItemMonoManager<T, TR>)I!)._items;

    protected override void OnCreate()
    {
        base.OnCreate();
        _items = new RegistryList<T>(Capacity);
    }

    public static void AddItem(T item) => Items.Add(item);

    public static void RemoveItem(T item) => Items.Remove(item);

    public static IReadOnlyList<T> GetItems() => Items;
}
