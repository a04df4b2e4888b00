/*
 * Checks two walks through a scene object tree: down through the descendants and up through the
 * parents. Each test builds a small tree by passing the parent's transform to the new object. The
 * upward search takes a flag that says whether switched-off levels count.
 */
using Misc;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Shared;

public class HierarchyExtensionTests
{
    private sealed class House : Component;

    [Fact]
    public void GetAllDescendants_walks_parents_before_children_in_child_order()
    {
        using var t = new TestRuntime();
        var root = new SceneObject("root");
        var x = new SceneObject("x", root.Transform);
        new SceneObject("y", x.Transform);
        new SceneObject("y2", x.Transform);
        var z = new SceneObject("z", root.Transform);
        new SceneObject("w", z.Transform);

        // The start object itself comes first, then each branch in full; going level by level
        // would put z before y.
        var names = root.Transform.GetAllDescendants().Select(d => d.SceneObject.Name);

        Assert.Equal(new[] { "root", "x", "y", "y2", "z", "w" }, names);
        Assert.Equal(new[] { "z", "w" }, z.Transform.GetAllDescendants().Select(d => d.SceneObject.Name));
    }

    [Fact]
    public void GetComponentInParent_skips_a_switched_off_level_but_still_searches_its_parents()
    {
        using var t = new TestRuntime();
        var top = new SceneObject("top");
        var topHouse = top.AddComponent<House>();
        var middle = new SceneObject("middle", top.Transform);
        var middleHouse = middle.AddComponent<House>();
        var leaf = new SceneObject("leaf", middle.Transform);

        // This makes leaf inactive in the hierarchy as well, yet the search still starts there,
        // passes over middle and reaches top.
        middle.SetActive(false);

        Assert.Same(topHouse, SceneObjectExtensions.GetComponentInParent<House>(leaf, false));
        Assert.Same(middleHouse, SceneObjectExtensions.GetComponentInParent<House>(leaf, true));
    }

    [Fact]
    public void GetComponentInParent_looks_at_each_level_own_switch_not_at_its_parents()
    {
        using var t = new TestRuntime();
        var top = new SceneObject("top");
        var middle = new SceneObject("middle", top.Transform);
        var middleHouse = middle.AddComponent<House>();
        // Only top's own switch is off. Middle counts as inactive in the hierarchy, but its own
        // switch is on, so its component is accepted.
        top.SetActive(false);

        Assert.False(middle.ActiveInHierarchy);
        Assert.Same(middleHouse, SceneObjectExtensions.GetComponentInParent<House>(middle, false));
        // No level carries a Marker, so the search runs past the top and returns null.
        Assert.Null(SceneObjectExtensions.GetComponentInParent<Marker>(middle, true));
    }

    private sealed class Marker : Component;
}
