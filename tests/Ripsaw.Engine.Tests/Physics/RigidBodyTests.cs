/*
 * Checks the life of a rigid body: how it finds its colliders in a copied template, how mass,
 * gravity and impulses move it, how it turns from kinematic to dynamic, and how the world reuses
 * the places of bodies that were switched off or destroyed. The last test runs the physics warm-up
 * beside a live scene. Expected motion is worked out from a step of 0.02 s, so 50 steps are one
 * second.
 */
using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_template_copy_whose_collider_comes_before_its_body_moves_all_its_colliders_with_that_body()
    {
        using var s = new PhysicsScene();
        var template = SceneObject.CreateTemplate("Disk");
        // The order matters: in the copy too, the collider comes before the body it has to be
        // attached to.
        template.AddComponent<BoxCollider>();
        template.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var child = new SceneObject("Reach", template.Transform);
        child.AddComponent<SphereCollider>(c => c.Radius = 2f);

        var copy = s.Runtime.Instantiate(template, null, new Vector3(5, 0, 0));

        var body = copy.GetComponent<RigidBody>();
        Assert.NotNull(body);
        // Both colliders must belong to the copy's own body, the child's as well, and no step is
        // run to get there.
        Assert.Same(body, copy.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Same(body, copy.Transform.GetChild(0).SceneObject.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void Mass_gravity_velocity_and_impulses_drive_a_dynamic_body()
    {
        using var s = new PhysicsScene();
        var floater = s.Box("Floater", new Vector3(0, 5, 0), Vector3.One);
        var body = floater.AddComponent<RigidBody>(r =>
        {
            r.Mass = 2f;
            r.UseGravity = false;
        });
        var faller = s.Box("Faller", new Vector3(10, 5, 0), Vector3.One);
        PhysicsScene.Dynamic(faller);

        body.AddImpulse(new Vector3(4f, 0, 0)); // 2 units per second on 2 kg
        s.Step();
        Assert.Equal(2f, body.Velocity.X, 1);
        // With the step above this makes 50 steps, one second, so 2 units per second carry the
        // floater almost 2 units.
        s.Step(49);

        Assert.Equal(5f, floater.Transform.Position.Y, 3);
        Assert.InRange(floater.Transform.Position.X, 1.7f, 2.05f); // the engine's light damping slows it a little
        // Free fall over one second is 0.5 * 9.81 = 4.905 units. The bounds allow 5% more, for
        // stepwise integration, and 10% less, for damping.
        Assert.InRange(faller.Transform.Position.Y, 5f - 0.5f * 9.81f * 1.05f, 5f - 0.5f * 9.81f * 0.9f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_impulses_until_it_is_made_dynamic()
    {
        using var s = new PhysicsScene();
        var o = s.Box("Crate", new Vector3(0, 5, 0), Vector3.One);
        var body = PhysicsScene.Kinematic(o);
        body.AddImpulse(new Vector3(10, 0, 0));
        s.Step(20);
        Assert.Equal(new Vector3(0, 5, 0), o.Transform.Position);

        body.IsKinematic = false;
        s.Step(20);
        // Twenty steps are 0.4 s, a fall of about 0.78 units from 5, so 4.5 is passed clearly.
        Assert.True(o.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void Bodies_switched_off_or_destroyed_leave_their_place_in_the_world_to_the_next_ones()
    {
        using var s = new PhysicsScene();
        s.Ground();
        s.Step();
        // Counted with the ground already in the world, so that only bodies of the pieces can add
        // to it.
        var baseline = s.Physics.WorldBodyCount;
        for (var round = 0; round < 30; round++)
        {
            // Like a knocked tuft or a loose piece: a body of its own for a while, then switched off or destroyed.
            var o = s.Box("Piece " + round, new Vector3(round * 2f, 2f, 0), Vector3.One);
            var body = PhysicsScene.Dynamic(o);
            s.Step(3);
            Assert.True(o.Transform.Position.Y < 2f, $"round {round}: the reused body falls like a new one {o.Transform.Position}");
            // Alternates the two ways a body goes away, while the varying number of steps below
            // changes how long it has rested when the next round asks for one.
            if (round % 2 == 0) body.Enabled = false;
            else o.Destroy();
            s.Step(round % 3 == 0 ? 1 : 2);
        }

        // A body given back rests two steps before it serves again: at most two are in the world.
        Assert.InRange(s.Physics.WorldBodyCount, baseline + 1, baseline + 2);
    }

    [Fact]
    public void The_start_up_warm_up_steps_its_throwaway_world_without_touching_the_runtimes()
    {
        using var s = new PhysicsScene();
        s.Step();
        var bodies = s.Physics.WorldBodyCount;

        // Runs on its own thread while the scene's runtime is live; the join puts a limit on it,
        // so a hang fails the test instead of blocking it.
        var thread = PhysicsWarmUp.Start();

        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the warm-up ends by itself");
        PhysicsWarmUp.Run(); // and throws nothing
        // The warm-up ran on this thread as well, and must leave the scene's runtime as the
        // current one.
        Assert.Same(s.Runtime, Runtime.CurrentOrNull);
        s.Step();
        Assert.Equal(bodies, s.Physics.WorldBodyCount);
    }
}
