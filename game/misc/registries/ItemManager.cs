using Misc;

namespace Managers;

/// <summary>
/// A run-wide registry of live objects of one kind, which add and remove themselves. The registry holds references
/// only and never prunes itself.
/// </summary>
public abstract class ItemManager<T, TR> : Singleton<TR> where T : notnull where TR : ItemManager<T, TR>, new()
{
    private readonly RegistryList<T> _items = new();

    private static RegistryList<T> Items => ((ItemManager<T, TR>)I)._items;

    public static void AddItem(T item) => Items.Add(item);

    /// <summary>Removes the first entry equal to <paramref name="item"/>; nothing happens when it is not listed.</summary>
    public static void RemoveItem(T item) => Items.Remove(item);

    /// <summary>The live list itself, in the order of addition; it reflects every later change.</summary>
    public static IReadOnlyList<T> GetItems() => Items;
}
