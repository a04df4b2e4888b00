/*
 * Checks when overlaps with trigger colliders are reported, to whom, and how closely the reports
 * follow the shapes. Each test builds its own PhysicsScene, places boxes and spheres in it, and
 * moves time on only through Step. A ContactLog added to an object collects what that object
 * hears, marked with the step number, so the asserts can ask about one exact step. Changes such as
 * switching a collider off are made between steps and judged by what later steps report; the floor
 * test has no log and reads the box's height instead.
 */
using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Trigger_overlap_is_reported_every_step_to_both_sides_and_to_the_rigid_body_object()
    {
        using var s = new PhysicsScene();
        var grass = s.Box("Grass", new Vector3(0, 0.5f, 0), Vector3.One, layer: 9, trigger: true);
        var disk = new SceneObject("Disk");
        PhysicsScene.Kinematic(disk);
        // The activator has no rigid body of its own: it hangs under the disk, whose kinematic
        // body carries its collider. That is why the disk's log is expected to hear an overlap of
        // a collider that sits on its child.
        var activator = new SceneObject("Activator", disk.Transform);
        activator.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.5f;
            c.IsTrigger = true;
        });
        var grassLog = grass.AddComponent<ContactLog>();
        var activatorLog = activator.AddComponent<ContactLog>();
        var diskLog = disk.AddComponent<ContactLog>();

        s.Step(5);

        for (var step = 1; step <= 5; step++)
        {
            Assert.Equal(1, grassLog.TriggersAt(step));
            Assert.Equal(1, activatorLog.TriggersAt(step));
            Assert.Equal(1, diskLog.TriggersAt(step));
        }
        Assert.Same(activator.GetComponent<SphereCollider>(), grassLog.Triggers[0].Other);
        Assert.Same(grass.GetComponent<BoxCollider>(), diskLog.Triggers[0].Other);
        // Three logs heard the overlap, yet it counts as one pair: only a count of 1 makes the
        // product 5.
        Assert.Equal(5, s.Physics.TriggerPairCount * 5);
    }

    [Fact]
    public void A_trigger_switched_back_on_where_it_stood_reports_a_disk_that_came_in_meanwhile()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), layer: 9, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var disk = s.Sphere("Disk", new Vector3(6f, 0.5f, 0), 0.3f, trigger: true);
        PhysicsScene.Kinematic(disk);
        // This step runs with the two well apart: the zone ends at x = 1 and the disk begins at 6
        // - 0.3 = 5.7. No pair exists yet when the zone goes off.
        s.Step();
        var collider = zone.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        // Puts the disk inside the zone's place while the zone is off, so three steps pass without
        // a report.
        disk.Transform.Position = new Vector3(0.2f, 0.5f, 0);
        s.Step(3);
        Assert.Empty(zoneLog.Triggers);

        // The disk hardly moves from here: only the zone coming back can pair the two again.
        collider.Enabled = true;
        disk.Transform.Position += new Vector3(0.001f, 0, 0);
        s.Step();
        Assert.Equal(1, zoneLog.TriggersAt(s.Physics.StepCount));
    }

    [Fact]
    public void Overlaps_stay_reported_while_the_bodies_sleep()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var grass = s.Box("Grass", new Vector3(0, 0.25f, 0), new Vector3(2, 0.5f, 2), layer: 9, trigger: true);
        var piece = s.Box("Piece", new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var body = PhysicsScene.Dynamic(piece);
        // The idle disk overlaps the grass but not the piece: the piece's nearest corner is at
        // (0.2, 0.2) seen from above and the disk's centre at (0.8, 0.8), about 0.85 away against
        // a radius of 0.3. So the grass must hear two overlaps and the piece only one.
        var idle = s.Sphere("Idle disk", new Vector3(0.8f, 0.3f, 0.8f), 0.3f, trigger: true);
        PhysicsScene.Kinematic(idle);
        var grassLog = grass.AddComponent<ContactLog>();
        var pieceLog = piece.AddComponent<ContactLog>();

        s.Step(300);

        Assert.True(body.IsSleeping);
        Assert.True(idle.GetComponent<RigidBody>()!.IsSleeping);
        // Only the last step is asked about, because by then both bodies sleep; reports from the
        // steps before they settled would prove nothing.
        var last = s.Physics.StepCount;
        Assert.Equal(2, grassLog.TriggersAt(last));
        Assert.Equal(1, pieceLog.TriggersAt(last));
        Assert.Contains(pieceLog.Contacts, c => c.Step == last); // and the resting contact with the ground
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_listener_that_comes_after_its_bodies_fell_asleep_hears_their_overlap(bool onTheStaticSide, bool grid)
    {
        using var s = new PhysicsScene();
        // The mask picks layer 9, the layer the grass is put on below, so the same overlap is
        // tried with the grass in the trigger grid and outside it.
        if (grid) s.Physics.TriggerGridLayers = 1 << 9;
        s.Ground();
        var grass = s.Box("Grass", new Vector3(0, 0.25f, 0), new Vector3(2, 0.5f, 2), layer: 9, trigger: true);
        var piece = s.Box("Piece", new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var body = PhysicsScene.Dynamic(piece);
        s.Step(300);
        Assert.True(body.IsSleeping);

        // The log is added only once the piece sleeps, so it missed the start of the overlap. It
        // must hear of it all the same, whether it sits on the static grass or on the sleeping
        // piece.
        var log = (onTheStaticSide ? grass : piece).AddComponent<ContactLog>();
        s.Step(2);
        Assert.Equal(1, log.TriggersAt(s.Physics.StepCount));
        // and the piece hears its resting contact with the ground again
        if (!onTheStaticSide) Assert.Contains(log.Contacts, c => c.Step == s.Physics.StepCount);
    }

    [Fact]
    public void Colliders_of_switched_off_disabled_and_destroyed_objects_stop_reporting_and_leave_queries()
    {
        using var s = new PhysicsScene();
        var sensor = s.Sphere("Sensor", Vector3.Zero, 2f, trigger: true);
        PhysicsScene.Kinematic(sensor);
        var log = sensor.AddComponent<ContactLog>();
        var off = s.Box("Off", new Vector3(1, 0, 0), Vector3.One);
        var disabled = s.Box("Disabled", new Vector3(-1, 0, 0), Vector3.One);
        var destroyed = s.Box("Destroyed", new Vector3(0, 0, 1), Vector3.One);
        s.Step();
        // The sensor reaches 2 from the origin and the nearest face of each box is 0.5 away, so
        // all three overlap from the first step.
        Assert.Equal(3, log.TriggersAt(1));

        off.SetActive(false);
        disabled.GetComponent<BoxCollider>()!.Enabled = false;
        destroyed.Destroy();
        s.Step(2);

        Assert.Equal(0, log.TriggersAt(3));
        // The ray runs down through the place of the box, but also through the sensor's sphere.
        // Ignoring triggers keeps the sensor from answering, so a hit could only come from a
        // collider that should be gone.
        Assert.False(s.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, 10f, 1 << 0, QueryTriggerInteraction.Ignore));
        Assert.False(s.Physics.Raycast(new Vector3(-1, 5, 0), -Vector3.UnitY, 10f, 1 << 0, QueryTriggerInteraction.Ignore));

        off.SetActive(true);
        s.Step();
        // One report, not three: switching one box on again must not bring back the disabled or
        // the destroyed one.
        Assert.Equal(1, log.TriggersAt(4));
        Assert.Same(off.GetComponent<BoxCollider>(), log.Triggers[^1].Other);
    }

    [Fact]
    public void A_growing_sphere_starts_overlapping_at_its_new_size()
    {
        using var s = new PhysicsScene();
        // The item's near face is at x = 2 - 0.5 = 1.5. The disk's first radius of 0.5 falls short
        // of it, while 1.6 reaches 0.1 past it.
        var item = s.Box("Item", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        var disk = s.Sphere("Disk", Vector3.Zero, 0.5f, trigger: true);
        PhysicsScene.Kinematic(disk);
        var log = item.AddComponent<ContactLog>();
        s.Step(2);
        Assert.Empty(log.Triggers);

        disk.GetComponent<SphereCollider>()!.Radius = 1.6f;
        s.Step();
        Assert.Equal(1, log.TriggersAt(s.Physics.StepCount));

        // Reaches the same size another way: radius 0.5 times scale 3.2 is 1.6 again. Both changes
        // are made before the next step, so no step sees the small sphere, and the overlap holds
        // only if the scale counts towards the radius.
        disk.GetComponent<SphereCollider>()!.Radius = 0.5f;
        disk.Transform.LocalScale = new Vector3(3.2f);
        s.Step();
        Assert.Equal(1, log.TriggersAt(s.Physics.StepCount));
    }

    [Theory]
    [InlineData(true, 1.04f, 0f, true)]   // box 1.1 wide: its face is 0.55 from its centre
    [InlineData(true, 1.07f, 0f, false)]
    [InlineData(true, 1.25f, 45f, true)]  // turned 45 degrees its edge reaches 0.55 * sqrt 2 = 0.78
    [InlineData(true, 1.30f, 45f, false)]
    [InlineData(false, 0.99f, 0f, true)]  // sphere against sphere, radii 0.5 + 0.5
    [InlineData(false, 1.02f, 0f, false)]
    public void Trigger_overlaps_follow_the_shapes_exactly(bool box, float distance, float yaw, bool expected)
    {
        // The sensor's radius of 0.5 adds to the reach of the other shape. The unturned box
        // touches up to 0.55 + 0.5 = 1.05, between the tried 1.04 and 1.07; turned by 45 degrees
        // it touches up to 0.78 + 0.5 = 1.28, between 1.25 and 1.30. The two balls touch up to 1.
        using var s = new PhysicsScene();
        var sensor = s.Sphere("Sensor", Vector3.Zero, 0.5f, trigger: true);
        PhysicsScene.Kinematic(sensor);
        var log = sensor.AddComponent<ContactLog>();
        var other = box
            ? s.Box("Box", new Vector3(distance, 0, 0), new Vector3(1.1f, 1f, 1.1f))
            : s.Sphere("Ball", new Vector3(distance, 0, 0), 0.5f);
        other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);

        s.Step(2);

        Assert.Equal(expected, log.Triggers.Count > 0);
    }

    [Fact]
    public void A_floor_turned_into_a_trigger_stops_holding_up_what_rests_on_it()
    {
        using var s = new PhysicsScene();
        // The floor's top is at y = 0 and the deep floor's at y = -5, so a box of height 1 rests
        // with its centre at 0.5 on the first and at -4.5 on the second.
        var floor = s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        s.Box("Deep floor", new Vector3(0, -5.5f, 0), new Vector3(10, 1, 10));
        var box = s.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Dynamic(box);
        s.Step(150); // long enough to fall asleep on the floor
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);

        // The box sleeps at this moment and nothing touches it directly, so the change of the
        // floor has to wake it, or it would hang where it was.
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        s.Step(100);

        Assert.Equal(-4.5f, box.Transform.Position.Y, 1);
    }
}
