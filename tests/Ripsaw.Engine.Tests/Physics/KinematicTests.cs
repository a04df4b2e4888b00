/*
 * Checks how colliders and bodies that are placed through their transforms behave in the physics
 * world: contacts with static scenery, blocking by layer, pushing, teleports, and colliders
 * joining or leaving a body. Each test builds its own PhysicsScene, often adds a Mover that shifts
 * the transform in the physics-step callback, steps the world, then reads positions, ContactLog
 * entries or raycasts. The expected speeds rest on a step of 0.02 s. In a new scene the first
 * frame makes no physics-step callback, so n frames give n - 1 moves.
 */
using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

public class KinematicTests
{
    /// <summary>Places its object a fixed distance further each physics step, as the disks place themselves.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// Units per physics step, not per second: 0.05 here is 0.05 / 0.02 = 2.5 units per second.
        /// </summary>
        public Vector3 PerStep;

        protected internal override void OnPhysicsStep() => Transform.Position += PerStep;
    }

    /// <summary>
    /// The wall's near face is at 1.2 - 0.5 = 0.7 and the saw's front starts at 0.5, so about four
    /// moves of 0.05 close the gap. Twelve frames give eleven moves, which leaves enough
    /// overlapping steps for the count at the end.
    /// </summary>
    [Fact]
    public void Kinematic_box_against_static_scenery_gets_contact_points_and_a_mass_times_closing_speed_impulse()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(1.2f, 0.5f, 0), new Vector3(1, 1, 4), layer: 8);
        var saw = s.Box("Saw", new Vector3(0, 0.5f, 0), new Vector3(1, 0.1f, 0.3f));
        PhysicsScene.Kinematic(saw, mass: 3f);
        saw.AddComponent<Mover>(m => m.PerStep = new Vector3(0.05f, 0, 0)); // 2.5 units per second
        var sawLog = saw.AddComponent<ContactLog>();
        var wallLog = wall.AddComponent<ContactLog>();

        s.Step(12);

        var first = sawLog.Contacts[0];
        Assert.Same(wall.GetComponent<BoxCollider>(), first.Other);
        Assert.InRange(first.Points.Length, 1, PhysicsWorld.MaxContactPoints);
        foreach (var p in first.Points)
        {
            // The points must lie near the touched face at x = 0.7; a tenth either way allows for
            // the overlap.
            Assert.InRange(p.Point.X, 0.6f, 0.8f);
            Assert.True(p.Normal.X < -0.99f, $"normal {p.Normal}"); // pushes the saw back, away from the wall
        }
        // Mass times closing speed is 3 * 2.5 = 7.5, negative because the saw is pushed back
        // towards -X.
        Assert.Equal(-3f * 2.5f, first.Impulse.X, 2);
        // Each side logs its own view of the contact, so the wall's entry is matched by step; its
        // impulse and normal must mirror the saw's.
        var w = wallLog.Contacts.First(c => c.Step == first.Step);
        Assert.Equal(3f * 2.5f, w.Impulse.X, 2);
        Assert.True(w.Points[0].Normal.X > 0.99f);
        Assert.True(sawLog.Contacts.Select(c => c.Step).Distinct().Count() >= 5); // every step of the contact
    }

    /// <summary>
    /// Layer 8 is the wall's, so only the first mask blocks; layer 9 is the wrong bit and 0 blocks
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, true)]
    [InlineData(1 << 9, false)]
    [InlineData(0, false)]
    public void A_kinematic_body_is_held_out_of_static_scenery_only_on_its_blocking_layers(int blockedBy, bool held)
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(2f, 0.5f, 0), new Vector3(1, 1, 4), layer: 8); // face at x = 1.5
        var saw = s.Box("Saw", new Vector3(0, 0.5f, 0), new Vector3(1, 0.1f, 0.3f));
        PhysicsScene.Kinematic(saw).BlockedByLayers = blockedBy;
        saw.AddComponent<Mover>(m => m.PerStep = new Vector3(0.13f, 0, 0));

        s.Step(40);

        // The saw is one unit long, so its front is half a unit ahead of its centre.
        var front = saw.Transform.Position.X + 0.5f;
        // From 0.5, seven moves of 0.13 bring the front to 1.41 and an eighth would reach 1.54.
        // The lower bound of 1.45 therefore demands that the blocked move is shortened to the
        // face, not dropped whole. Unblocked, 39 moves end at 5.57.
        if (held) Assert.InRange(front, 1.45f, 1.5f + 1e-3f);
        else Assert.True(front > 3f, $"front at {front}");
    }

    [Fact]
    public void A_kinematic_body_placed_each_step_pushes_a_loose_piece_out_of_its_way()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Box("Piece", new Vector3(2, 0.25f, 0), new Vector3(0.5f), layer: 8);
        PhysicsScene.Dynamic(piece, mass: 0.5f);
        var disk = s.Box("Disk", new Vector3(0, 0.3f, 0), new Vector3(1, 0.5f, 1));
        PhysicsScene.Kinematic(disk);
        disk.AddComponent<Mover>(m => m.PerStep = new Vector3(0.06f, 0, 0));
        var pieceLog = piece.AddComponent<ContactLog>();

        s.Step(60); // the disk travels 3.54 units

        // Touching centres are 0.25 + 0.5 = 0.75 apart; asking for 0.6 tolerates a little overlap
        // while still proving the piece stays ahead of the disk.
        Assert.True(piece.Transform.Position.X > disk.Transform.Position.X + 0.6f, $"piece at {piece.Transform.Position}");
        // Catches a piece that is squeezed through the ground or thrown up instead of pushed
        // along.
        Assert.InRange(piece.Transform.Position.Y, 0f, 1.5f);
        // The exact distance also shows that hitting the piece does not slow the kinematic disk.
        Assert.Equal(59 * 0.06f, disk.Transform.Position.X, 3); // physics-step callbacks start with the second frame
        Assert.Contains(pieceLog.Contacts, c => c.Other == disk.GetComponent<BoxCollider>() && c.Impulse.X > 0f);
    }

    /// <summary>
    /// The piece at x = 10 lies midway between the disk's old and new place, so a swept move would
    /// knock it away.
    /// </summary>
    [Fact]
    public void A_long_jump_of_a_kinematic_body_is_a_teleport_that_sweeps_nothing_on_the_way()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Box("Piece", new Vector3(10, 0.25f, 0), new Vector3(0.5f));
        PhysicsScene.Dynamic(piece);
        var disk = s.Box("Disk", new Vector3(0, 0.3f, 0), new Vector3(1, 0.5f, 1));
        PhysicsScene.Kinematic(disk);
        s.Step(5);

        disk.Transform.Position = new Vector3(20, 0.3f, 0);
        s.Step(5);

        Assert.Equal(10f, piece.Transform.Position.X, 2);
        // The ray comes down on the new place, which shows that the shape went along with the
        // transform.
        Assert.True(s.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(disk.GetComponent<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void A_rigid_body_added_and_removed_at_run_time_takes_its_colliders_and_gives_them_back()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var grass = s.Box("Grass", new Vector3(0, 1f, 0), new Vector3(0.3f, 0.6f, 0.3f), layer: 9, trigger: true);
        s.Step(5);
        // Without a body the collider is static, so gravity leaves it at its height.
        Assert.Equal(1f, grass.Transform.Position.Y, 4);

        var collider = grass.GetComponent<BoxCollider>()!;
        var body = grass.AddComponent<RigidBody>();
        collider.IsTrigger = false;
        s.Step(60);
        Assert.Same(body, collider.AttachedRigidBody);
        // Upright, the 0.6 high box rests with its centre at 0.3, toppled at 0.15; the range takes
        // both.
        Assert.InRange(grass.Transform.Position.Y, 0.1f, 0.4f); // fell and lies on the ground

        body.Destroy();
        // The removal gets a step of its own before the collider becomes a trigger again and is
        // put back up.
        s.Step();
        collider.IsTrigger = true;
        grass.Transform.Position = new Vector3(0, 1f, 0);
        s.Step(30);
        Assert.Null(collider.AttachedRigidBody);
        Assert.Equal(1f, grass.Transform.Position.Y, 4);
        // The mask leaves out the ground on layer 3, so only the grass can answer; its top is at 1
        // + 0.3 = 1.3.
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, 1 << 9));
        Assert.Equal(1.3f, hit.Point.Y, 3);
    }

    /// <summary>
    /// Child shapes are held relative to their body, so moving the body must not count as a shape
    /// update. A failure here means per-step work for each child of a moving disk.
    /// </summary>
    [Fact]
    public void Moving_and_turning_a_kinematic_body_leaves_its_child_colliders_shapes_alone()
    {
        using var s = new PhysicsScene();
        var disk = new SceneObject("Disk");
        PhysicsScene.Kinematic(disk);
        disk.AddComponent<Mover>(m => m.PerStep = new Vector3(0.07f, 0, 0.03f));
        disk.AddComponent<Spinner>();
        var saw = s.Box("Saw", new Vector3(0, 0.61f, 0), new Vector3(1, 0.1f, 0.3f), parent: disk.Transform);
        s.Sphere("Activator", Vector3.Zero, 0.5f, trigger: true, parent: disk.Transform);
        s.Step(2);
        // Taken after two frames, so that building the shapes and the first callback are not
        // counted.
        var updates = s.Physics.ShapeUpdateCount;

        s.Step(100);

        Assert.Equal(updates, s.Physics.ShapeUpdateCount);
        // The saw sits on the disk's turning axis and its top is above the sphere's, so a ray from
        // two units over it meets the saw first.
        Assert.True(s.Physics.Raycast(saw.Transform.Position + new Vector3(0, 2, 0), -Vector3.UnitY, out var hit, 3f));
        Assert.Same(saw.GetComponent<BoxCollider>(), hit.Collider);

        // Moving the child relative to its body does change its shape, by exactly one update; the
        // untouched sphere adds none.
        saw.Transform.LocalPosition = new Vector3(0, 1f, 0);
        s.Step();
        Assert.Equal(updates + 1, s.Physics.ShapeUpdateCount);
    }

    private sealed class Spinner : Component
    {
        protected internal override void OnPhysicsStep() =>
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
    }

    [Fact]
    public void A_static_collider_moved_under_a_rigid_body_joins_it_and_leaves_it_again_when_moved_out()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var cart = s.Box("Cart", new Vector3(0, 0.5f, 0), Vector3.One);
        var body = PhysicsScene.Kinematic(cart);
        var flag = s.Box("Flag", new Vector3(0, 2f, 0), new Vector3(0.2f, 1f, 0.2f));
        s.Step();
        Assert.Null(flag.GetComponent<BoxCollider>()!.AttachedRigidBody);

        flag.Transform.SetParent(cart.Transform);
        // Brings the new parent into the physics world before the step.
        s.Physics.SyncTransforms();
        s.Step();
        Assert.Same(body, flag.GetComponent<BoxCollider>()!.AttachedRigidBody);

        cart.Transform.Position = new Vector3(1, 0.5f, 0);
        s.Step();
        // Only the cart was moved. The flag's top is above the cart's, so the ray meets the flag
        // first only if the body carried it along; otherwise it would hit the cart.
        Assert.True(s.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(flag.GetComponent<BoxCollider>(), hit.Collider);

        flag.Transform.SetParent(null);
        s.Step();
        Assert.Null(flag.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }
}
