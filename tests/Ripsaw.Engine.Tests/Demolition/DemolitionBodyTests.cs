/*
 * Checks how pieces are set loose, fall, fade and are used again, by running a PhysicsScene a
 * counted number of 0.02 s steps and looking at the scene between them. Pieces come loose in three
 * ways here: by Activate on the body, by touching a DemolitionActivator, or as fragments of a
 * DemolishableBody that is demolished. The step counts lean on a life time of 1 s and a fade of
 * 0.5 s, so other default times would shift most of the checks. SecondSaw runs the same second
 * break with used or new fragments, each in a scene of its own, so that the two outcomes can be
 * compared.
 */
using System.Numerics;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Tests.Physics;

namespace Ripsaw.Engine.Tests.Demolition;

public class DemolitionBodyTests
{
    [Fact]
    public void A_static_piece_once_activated_falls_waits_its_life_time_shrinks_over_the_fade_time_and_is_removed()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Box("Piece", new Vector3(0, 2f, 0), new Vector3(0.5f), layer: 8);
        var body = piece.AddComponent<DemolitionBody>();
        // Before Activate the piece has only a collider and no rigid body, so gravity leaves it at
        // exactly 2.
        s.Step(10);
        Assert.Equal(2f, piece.Transform.Position.Y);
        Assert.Null(piece.GetComponent<BoxCollider>()!.AttachedRigidBody);

        body.Activate();
        Assert.True(body.IsActivated);
        s.Step(49); // 0.98 s
        Assert.InRange(piece.Transform.Position.Y, 0.2f, 0.3f); // fell onto the ground
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);

        // Steps are counted from Activate: 49 + 13 = 62 steps are 1.24 s, which is 0.24 s into a
        // fade of 0.5 s, so the scale is about 0.52.
        s.Step(13); // 1.24 s: half way through the fade
        Assert.InRange(piece.Transform.LocalScale.X, 0.45f, 0.55f);
        // 73 steps are 1.46 s, just short of the 1.5 s at which life time and fade end; the three
        // steps after that pass it, at 1.52 s.
        s.Step(11); // 1.46 s
        Assert.True(piece.IsAlive());
        s.Step(3);
        Assert.False(piece.IsAlive());
        Assert.Equal(0, s.Physics.Demolition.FadingCount);
    }

    [Fact]
    public void A_shrinking_piece_stays_on_the_ground_and_its_collider_follows_its_look_every_few_steps()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Box("Piece", new Vector3(0, 0.25f, 0), new Vector3(0.5f), layer: 8);
        piece.AddComponent<DemolitionBody>().Activate(Vector3.Zero);
        s.Step(51); // resting, 1.02 s: the shrink has begun
        // The count starts once the shrink has begun, so shape updates from the activation and the
        // second of rest stay out of it.
        var resizes = s.Physics.ShapeUpdateCount;
        for (var step = 0; step < 22; step++)
        {
            s.Step();
            var scale = piece.Transform.LocalScale.Y;
            // The look's bottom stays on the ground: the collider is at most a sixth of the piece larger than it.
            var gap = piece.Transform.Position.Y - 0.25f * scale;
            // A fade of 0.5 s is 25 steps, so ShrinkShare is how many resize intervals fit into
            // it, and 0.5 / ShrinkShare is the size the piece loses in one interval. The look may
            // float by that much until the collider catches up; the 0.01 allows for contact error.
            Assert.InRange(gap, -0.01f, 0.5f / ShrinkShare + 0.01f);
        }
        // A resize on every step would give about 22 updates and fail the upper bound. The + 1 is
        // for an interval already under way when the count began.
        Assert.InRange(s.Physics.ShapeUpdateCount - resizes, 3, 22 / DemolitionBody.ShrinkStepsPerResize + 1);
    }

    /// <summary>The share of the piece's size it shrinks between two resizes of its collider, at most.</summary>
    private const float ShrinkShare = 25f / DemolitionBody.ShrinkStepsPerResize;

    [Fact]
    public void A_piece_that_does_not_fade_stays_loose_for_good()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Box("Piece", new Vector3(0, 0.25f, 0), new Vector3(0.5f));
        var body = piece.AddComponent<DemolitionBody>(b => b.Fade.FadeWhenActivated = false);
        body.Activate();
        body.Activate(); // a second call changes nothing
        // 200 steps are 4 s, far past the 1.5 s after which a fading piece would be gone.
        s.Step(200);
        Assert.True(piece.IsAlive());
        Assert.NotNull(piece.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // A second Activate that went through would show here as a second rigid body.
        Assert.Single(piece.GetComponents<RigidBody>());
    }

    /// <summary>A disk-like rig: a kinematic root with an activator child made of a trigger sphere.</summary>
    private static DemolitionActivator Activator(PhysicsScene s, Vector3 position, float radius)
    {
        var disk = new SceneObject("Disk");
        disk.Transform.Position = position;
        PhysicsScene.Kinematic(disk);
        var child = new SceneObject("Activator", disk.Transform);
        // The sphere sits at the child's origin, so its centre is the position given for the disk.
        child.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = true;
        });
        return child.AddComponent<DemolitionActivator>();
    }

    [Fact]
    public void The_activator_sets_loose_the_pieces_it_touches_except_on_ignored_layers_until_the_list_is_replaced()
    {
        using var s = new PhysicsScene();
        s.Runtime.Layers.Define(13, "Stone");
        var wood = s.Box("Wood", new Vector3(0.6f, 0.5f, 0), new Vector3(0.5f), layer: 8).AddComponent<DemolitionBody>();
        var stone = s.Box("Stone", new Vector3(-0.6f, 0.5f, 0), new Vector3(0.5f), layer: 13).AddComponent<DemolitionBody>();
        var far = s.Box("Far", new Vector3(5f, 0.5f, 0), new Vector3(0.5f), layer: 8).AddComponent<DemolitionBody>();
        // The sphere reaches from -0.6 to 0.6 along x. Wood starts at 0.35 and Stone ends at
        // -0.35, so both overlap it; Far starts at 4.75 and is out of reach.
        var activator = Activator(s, new Vector3(0, 0.5f, 0), 0.6f);
        activator.IgnoredLayers = new[] { 13 };

        s.Step(3);
        Assert.True(wood.IsActivated);
        Assert.False(stone.IsActivated);
        Assert.False(far.IsActivated);

        // Nothing is moved here: Stone has been inside the sphere all along, so a piece passed
        // over earlier must be taken while it is still touching, not only as it enters.
        activator.IgnoredLayers = Array.Empty<int>();
        s.Step(2);
        Assert.True(stone.IsActivated);
        Assert.False(far.IsActivated);
    }

    [Fact]
    public void Demolish_replaces_the_object_by_falling_fragments_that_fade_away()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var model = new SceneObject("Saw") { Layer = 10 };
        model.Transform.Position = new Vector3(0, 1f, 0);
        var demolishable = model.AddComponent<DemolishableBody>(d =>
        {
            // Three by two cells of 0.4 × 0.2 × 0.6 give the six fragments expected below, each
            // 0.9 of its cell: 0.36 × 0.18 × 0.54.
            d.Size = new Vector3(1.2f, 0.2f, 1.2f);
            d.DivisionsX = 3;
            d.DivisionsZ = 2;
        });
        var created = new List<(SceneObject Fragment, Vector3 Size)>();
        s.Physics.Demolition.FragmentCreated += (source, fragment, size) =>
        {
            Assert.Same(demolishable, source);
            created.Add((fragment, size));
        };
        IReadOnlyList<SceneObject>? reported = null;
        demolishable.Demolished += (_, list) => reported = list;

        // The second call comes before any step has run and must add nothing: a second break would
        // make twelve fragments.
        demolishable.Demolish();
        demolishable.Demolish();
        s.Step();

        Assert.False(model.IsAlive());
        Assert.Equal(6, created.Count);
        // The sequences are compared in order, so the list handed to Demolished must follow the
        // order of the FragmentCreated events.
        Assert.Equal(created.Select(c => c.Fragment), reported);
        Assert.All(created, c => Assert.Equal(new Vector3(0.36f, 0.18f, 0.54f), c.Size, new Vector3Comparer(1e-4f)));
        // The saw is on layer 10; its fragments do not take that over.
        Assert.All(created, c => Assert.Equal(0, c.Fragment.Layer));
        Assert.All(created, c => Assert.True(c.Fragment.GetComponent<DemolitionBody>()!.IsActivated));

        // With the step above this makes 41 steps, or 0.82 s: the fragments have fallen but do not
        // fade yet. The next 40 bring it to 1.62 s, past the end of the fade.
        s.Step(40);
        Assert.All(created, c => Assert.True(c.Fragment.Transform.Position.Y < 0.6f, $"{c.Fragment.Transform.Position}"));
        s.Step(40);
        // Faded: out of the scene, the physics world and the fading pieces, kept for the next demolition.
        Assert.All(created, c => Assert.False(c.Fragment.ActiveInHierarchy));
        Assert.All(created, c => Assert.False(c.Fragment.GetComponent<BoxCollider>()!.IsInWorld));
        Assert.All(created, c => Assert.False(c.Fragment.GetComponent<RigidBody>()!.IsActiveAndEnabled));
        Assert.Equal(0, s.Physics.Demolition.FadingCount);
        Assert.Equal(6, s.Physics.Demolition.SpareFragmentCount);
    }

    /// <summary>
    /// SpareFragmentTests breaks the same saw. The scale carries over to the fragments: at 1.5 they
    /// measure 0.54 × 0.27 × 0.81 instead of 0.36 × 0.18 × 0.54.
    /// </summary>
    internal static DemolishableBody Saw(Vector3 position, float scale = 1f)
    {
        var model = new SceneObject("Saw") { Layer = 10 };
        model.Transform.Position = position;
        model.Transform.LocalScale = new Vector3(scale);
        return model.AddComponent<DemolishableBody>(d =>
        {
            d.Size = new Vector3(1.2f, 0.2f, 1.2f);
            d.DivisionsX = 3;
            d.DivisionsZ = 2;
        });
    }

    /// <summary>
    /// Where a second saw's fragments are after a second of falling and tumbling, as it breaks where the first one's
    /// have faded: with the faded fragments used again, or with new ones.
    /// </summary>
    private static (Vector3[] Positions, Quaternion[] Turns, SceneObject[] Fragments) SecondSaw(bool reuse)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var first = Saw(new Vector3(0, 1f, 0));
        IReadOnlyList<SceneObject> firstFragments = [];
        first.Demolished += (_, list) => firstFragments = list.ToArray();
        first.Demolish();
        // 80 steps are 1.6 s, enough for the first saw's fragments to fade and become spares.
        s.Step(80);
        if (!reuse)
        {
            // Each call takes one spare out; once null comes back there is none left, and the
            // second saw has to make new fragments.
            while (s.Physics.Demolition.SpareFragment() is not null)
            {
            }
        }
        // Place and size differ from the first saw's, so anything a used fragment keeps from its
        // first life would show in the results.
        var second = Saw(new Vector3(0.3f, 1.4f, -0.2f), 1.5f);
        IReadOnlyList<SceneObject> fragments = [];
        second.Demolished += (_, list) => fragments = list.ToArray();
        second.Demolish();
        // Makes sure the run took the path it was asked for; otherwise the comparison could set
        // two equal runs side by side. All is also true of an empty list, which is why the caller
        // checks that there are six.
        Assert.Equal(reuse, fragments.All(firstFragments.Contains));
        s.Step(50);
        Assert.All(fragments, f => Assert.True(f.GetComponent<DemolitionBody>()!.IsActivated));
        Assert.All(fragments, f => Assert.Equal(new Vector3(0.54f, 0.27f, 0.81f), f.GetComponent<BoxCollider>()!.Size, new Vector3Comparer(1e-4f)));
        return (fragments.Select(f => f.Transform.Position).ToArray(), fragments.Select(f => f.Transform.Rotation).ToArray(),
            fragments.ToArray());
    }

    [Fact]
    public void Faded_fragments_used_again_fall_and_fade_exactly_as_new_ones_would()
    {
        var reused = SecondSaw(reuse: true);
        var made = SecondSaw(reuse: false);
        Assert.Equal(6, reused.Fragments.Length);
        Assert.All(reused.Fragments, f => Assert.Equal("Saw fragment", f.Name));
        // The fragments had shrunk away in their first life, so their scale must have been set
        // back to one.
        Assert.All(reused.Fragments, f => Assert.Equal(Vector3.One, f.Transform.LocalScale));
        // Compared without a tolerance: one fragment added in another order or with a leftover
        // velocity could change the simulation enough to fail here.
        Assert.Equal(made.Positions, reused.Positions);
        Assert.Equal(made.Turns, reused.Turns);
        Assert.All(reused.Positions, p => Assert.True(p.Y < 0.6f, $"{p}"));
    }

    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the value, so the hash is
    /// constant: vectors that count as equal must have equal hashes.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
