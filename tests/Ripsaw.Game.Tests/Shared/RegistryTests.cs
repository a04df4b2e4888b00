/*
 * Covers the registries that list live items, and the RegistryList collection on its own. A plain
 * registry comes into being on first use, while a component registry needs its component in the
 * scene; both are reached through static methods that act on the current runtime. Resurrection
 * points show a registry in use, as they enter and leave with their active state. The last tests
 * compare RegistryList with a plain list and empty a large one.
 */
using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Shared;

public class RegistryTests
{
    private sealed class Item;

    private sealed class Items : ItemManager<Item, Items>;

    private sealed class Shelf : ItemMonoManager<Item, Shelf>
    {
        /// <summary>
        /// Smaller than the five items added in the test, which shows that it does not limit how
        /// many can be listed.
        /// </summary>
        protected override int Capacity => 2;
    }

    [Fact]
    public void A_registry_never_used_lists_nothing_and_each_runtime_has_its_own()
    {
        using var first = new TestRuntime();
        Assert.Empty(Items.GetItems());
        Items.AddItem(new Item());

        using var second = new TestRuntime();
        Assert.Empty(Items.GetItems());
        // Static calls go to the current runtime, so switching back must show the one item added
        // before the second runtime existed.
        first.Runtime.MakeCurrent();
        Assert.Single(Items.GetItems());
    }

    [Fact]
    public void Duplicates_are_listed_twice_and_one_removal_takes_one_entry()
    {
        using var t = new TestRuntime();
        var a = new Item();
        var b = new Item();
        // Taken while the registry is empty; the later asserts on it hold only if it is a live
        // view and not a copy.
        var view = Items.GetItems();

        Items.AddItem(a);
        Items.AddItem(b);
        Items.AddItem(a);
        Assert.Equal(new[] { a, b, a }, view);

        // Takes out the first of the two entries for a, so [a, b, a] becomes [b, a] and not [a,
        // b].
        Items.RemoveItem(a);
        Assert.Equal(new[] { b, a }, view);

        // Removing an item that was not added is ignored without an exception.
        Items.RemoveItem(new Item());
        Assert.Equal(new[] { b, a }, Items.GetItems());
    }

    [Fact]
    public void A_component_registry_lists_in_order_of_addition_beyond_its_capacity()
    {
        using var t = new TestRuntime();
        new SceneObject("shelf").AddComponent<Shelf>();
        var items = Enumerable.Range(0, 5).Select(_ => new Item()).ToArray();
        var view = Shelf.GetItems();
        Assert.Empty(view);

        foreach (var item in items) Shelf.AddItem(item);
        Shelf.RemoveItem(items[1]);
        Shelf.RemoveItem(new Item());

        Assert.Equal(new[] { items[0], items[2], items[3], items[4] }, view);
    }

    [Fact]
    public void A_component_registry_that_does_not_exist_cannot_be_used()
    {
        using var t = new TestRuntime();
        // No Shelf component was added to this runtime. Only the failure matters here, not the
        // type of exception.
        Assert.ThrowsAny<Exception>(() => Shelf.AddItem(new Item()));
    }

    [Fact]
    public void A_resurrection_point_is_listed_while_it_is_switched_on()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a").AddComponent<ResurrectionPoint>();
        var b = new SceneObject("b").AddComponent<ResurrectionPoint>();
        var c = new SceneObject("c").AddComponent<ResurrectionPoint>();
        Assert.Equal(new[] { a, b, c }, ResurrectionManager.GetItems());

        a.SceneObject.SetActive(false);
        Assert.Equal(new[] { b, c }, ResurrectionManager.GetItems());
        // Switching on again adds the point at the end; it does not get its old first place back.
        a.SceneObject.SetActive(true);
        Assert.Equal(new[] { b, c, a }, ResurrectionManager.GetItems());

        // Two other ways out of the list: the component's own switch for b, and destruction for c,
        // which the step carries through.
        b.Enabled = false;
        c.SceneObject.Destroy();
        t.Step();
        Assert.Equal(new[] { a }, ResurrectionManager.GetItems());
    }

    [Fact]
    public void A_resurrection_point_built_switched_off_is_not_listed_until_switched_on()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("point");
        // Has to come before AddComponent, since a point added to an active object is listed at
        // once.
        host.SetActive(false);
        var point = host.AddComponent<ResurrectionPoint>();
        Assert.Empty(ResurrectionManager.GetItems());
        host.SetActive(true);
        Assert.Equal(new[] { point }, ResurrectionManager.GetItems());
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 40)]
    [InlineData(3, 400)]
    public void The_registry_list_keeps_the_same_entries_in_the_same_order_as_a_plain_list(int seed, int distinct)
    {
        // The plain list serves as the model: on average two steps in five add, two remove and one
        // compares the whole content. Few distinct names give many duplicates, while many names
        // give more removals that find nothing. The seed makes a failing run repeatable.
        var random = new Random(seed);
        var model = new List<string>();
        var list = new RegistryList<string>(capacity: 4);
        for (var step = 0; step < 3000; step++)
        {
            var item = "item " + random.Next(distinct);
            switch (random.Next(5))
            {
                case 0 or 1:
                    model.Add(item);
                    list.Add(item);
                    break;
                case 2 or 3:
                    Assert.Equal(model.Remove(item), list.Remove(item));
                    break;
                default:
                    Assert.Equal(model, list);
                    break;
            }
            Assert.Equal(model.Contains(item), list.Contains(item));
        }
        Assert.Equal(model.Count, list.Count);
        Assert.Equal(model, list);
    }

    [Fact]
    public void Tearing_down_a_large_registry_removes_every_entry_in_any_order()
    {
        var items = Enumerable.Range(0, 20_000).Select(i => "tuft " + i).ToArray();
        var list = new RegistryList<string>();
        foreach (var item in items) list.Add(item);
        // Even positions go first from the front and leave a gap beside each remaining entry; the
        // odd ones then go from the back, 19,999 down to 1.
        for (var i = 0; i < items.Length; i += 2) Assert.True(list.Remove(items[i]));
        Assert.Equal(items.Where((_, i) => i % 2 == 1), list);
        for (var i = items.Length - 1; i >= 1; i -= 2) Assert.True(list.Remove(items[i]));
        Assert.Empty(list);
    }
}
