/*
 * Checks how template trees are copied and how components are looked up across a hierarchy. The
 * copying tests build a template whose Linker components refer to each other, instantiate it and
 * compare the copy with the template. References into the tree must lead to the copy's own
 * objects, references out of it must stay as they were, and private state must not be shared.
 * Template components do not get OnCreate, so CreatedCount tells a template from a live copy.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Core;

public class TemplateTests
{
    /// <summary>
    /// Holds one reference or value of each kind the copying must handle: single references, an
    /// array, a list, plain values and private state.
    /// </summary>
    private sealed class Linker : Component
    {
        public Transform? Target;
        public SceneObject? Outside;
        public Linker? Peer;
        public Transform[] Parts = Array.Empty<Transform>();
        public List<Linker> Peers = new();
        public float Speed;
        public int CreatedCount;
        public float RuntimeOnly { get; private set; }
        public float Designed { get; set; }
        /// <summary>
        /// Filled only in OnCreate, so a count of 1 in every copy shows that the list is neither
        /// shared nor carried over.
        /// </summary>
        private readonly List<int> _scratch = new();
        public int ScratchCount => _scratch.Count;

        protected internal override void OnCreate()
        {
            CreatedCount++;
            _scratch.Add(1);
            RuntimeOnly = 5f;
        }
    }

    [Fact]
    public void Preparing_a_templates_copies_leaves_no_object_behind_and_later_copies_still_remap()
    {
        using var test = new TestRuntime(seed: 1);
        var rt = test.Runtime;
        var template = SceneObject.CreateTemplate("saw");
        var blade = new SceneObject("blade", template.Transform);
        var rootLinker = template.AddComponent<Linker>(l =>
        {
            l.Speed = 3f;
            l.Target = blade.Transform;
        });
        var bladeLinker = blade.AddComponent<Linker>(l => l.Peer = rootLinker);
        // Added afterwards because the blade's linker does not exist yet when the root linker's
        // initialiser runs; the two now refer to each other.
        rootLinker.Peers.Add(bladeLinker);
        // Counted after the template is built, so the later differences come from copies alone.
        var objectsBefore = rt.Objects.Count;

        rt.PrepareCopies(template);
        test.Step();

        Assert.Equal(objectsBefore, rt.Objects.Count);
        Assert.Equal(0, rootLinker.CreatedCount);
        // Preparing must leave the template's own references on its own parts, not on those of a
        // copy.
        Assert.Same(blade.Transform, rootLinker.Target);
        Assert.Same(bladeLinker, Assert.Single(rootLinker.Peers));
        Assert.Single(template.Components);
        var copy = rt.Instantiate(template);
        var linker = copy.GetComponent<Linker>()!;
        Assert.Same(copy.Transform.GetChild(0), linker.Target);
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<Linker>(), Assert.Single(linker.Peers));
        Assert.Equal(3f, linker.Speed);
        // One copy adds two objects, the root and its blade.
        Assert.Equal(objectsBefore + 2, rt.Objects.Count);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references_inside_it()
    {
        using var test = new TestRuntime(seed: 1);
        var rt = test.Runtime;
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("saw");
        var blade = new SceneObject("blade", template.Transform);
        blade.Transform.LocalPosition = new Vector3(0, 1, 0);
        blade.Layer = 7;
        var rootLinker = template.AddComponent<Linker>(l =>
        {
            l.Speed = 3f;
            l.Designed = 9f;
            l.Target = blade.Transform;
            l.Outside = outside;
            // Mixes a part of the tree with an outsider: in the copy the first entry must change
            // and the second must not.
            l.Parts = new[] { blade.Transform, outside.Transform };
        });
        var bladeLinker = blade.AddComponent<Linker>(l => l.Peer = rootLinker);
        rootLinker.Peers.Add(bladeLinker);
        Assert.Equal(0, rootLinker.CreatedCount);

        var copy = rt.Instantiate(template, null, new Vector3(5, 0, 0));
        var copyBlade = copy.Transform.GetChild(0).SceneObject;
        var l1 = copy.GetComponent<Linker>()!;
        var l2 = copyBlade.GetComponent<Linker>()!;

        Assert.False(copy.IsTemplate);
        Assert.Equal(7, copyBlade.Layer);
        // The position argument places the root at (5, 0, 0), and the blade keeps its local offset
        // of (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copyBlade.Transform.Position);
        Assert.Same(copyBlade.Transform, l1.Target);
        Assert.Same(outside, l1.Outside);
        Assert.Same(l1, l2.Peer);
        Assert.Equal(new[] { copyBlade.Transform, outside.Transform }, l1.Parts);
        // The copy needs an array of its own, or remapping its entries would rewrite the
        // template's.
        Assert.NotSame(rootLinker.Parts, l1.Parts);
        Assert.Equal(new[] { l2 }, l1.Peers);
        Assert.Equal(3f, l1.Speed);
        Assert.Equal(9f, l1.Designed);
        Assert.Equal(1, l1.CreatedCount);
        Assert.Equal(1, l1.ScratchCount);
        Assert.Equal(0, rootLinker.ScratchCount);
        Assert.Equal(0, rootLinker.CreatedCount);

        var second = rt.Instantiate(template);
        Assert.NotSame(l1, second.GetComponent<Linker>());
        Assert.Equal(1, second.GetComponent<Linker>()!.ScratchCount);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_very_component()
    {
        using var test = new TestRuntime(seed: 1);
        var rt = test.Runtime;
        var template = SceneObject.CreateTemplate("pair");
        template.AddComponent<Linker>(l => l.Speed = 1f);
        var second = template.AddComponent<Linker>(l => l.Speed = 2f);
        // Two components share one type here, so returning the first match would give 1 instead of
        // 2.
        Assert.Equal(2f, rt.Instantiate(second).Speed);
    }

    [Fact]
    public void An_inactive_template_root_gives_an_inactive_copy_that_wakes_on_activation()
    {
        using var test = new TestRuntime(seed: 1);
        var rt = test.Runtime;
        var template = SceneObject.CreateTemplate("fx");
        template.AddComponent<Linker>();
        template.SetActive(false);
        var copy = rt.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Linker>()!.CreatedCount);
        // Activation runs OnCreate inside this call, so the count goes from 0 to 1 without a
        // frame.
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Linker>()!.CreatedCount);
    }

    [Fact]
    public void Component_lookup_over_children_and_parents_honours_switched_off_objects()
    {
        using var test = new TestRuntime(seed: 1);
        var rt = test.Runtime;
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var onLeaf = leaf.AddComponent<Linker>();
        var onRoot = root.AddComponent<Linker>();
        // Switches off the leaf as well, through its parent, though the leaf's own flag stays on.
        mid.SetActive(false);

        Assert.Same(onRoot, root.GetComponentInChildren<Linker>());
        onRoot.Destroy();
        // Destruction waits for the end of the frame, so the root's linker has to be stepped away
        // before the next lookups.
        test.Step();
        Assert.Null(root.GetComponentInChildren<Linker>());
        Assert.Same(onLeaf, root.GetComponentInChildren<Linker>(includeInactive: true));
        // The upward search begins at the leaf itself, which is skipped as inactive, and the root
        // has no linker left.
        Assert.Null(leaf.GetComponentInParent<Linker>());
        Assert.Same(onLeaf, leaf.GetComponentInParent<Linker>(includeInactive: true));
        var all = new List<Linker>();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal(new[] { onLeaf }, all);
    }
}
