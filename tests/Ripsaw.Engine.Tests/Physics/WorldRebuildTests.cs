using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

/// <summary>
/// A rebuilt world depends only on what the scene holds: the same scene reached by two different histories steps
/// on identically, and everything that was in the world (or parked, or out of it) is where it was, as after the
/// lighter normalisation of the moving bodies a match starts with.
/// </summary>
public class WorldRebuildTests
{
    private const int Grass = 9;

    /// <summary>
    /// Bodies, shapes and spare bodies that come and go, a static switched off and on: the kind of history a town
    /// leaves in the world before the next one is built.
    /// </summary>
    private static void MakeHistory(PhysicsScene s)
    {
        var old = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var box = s.Box("Old " + i, new Vector3(i % 7 - 3f, 1f + i / 7, i % 5 - 2f), new Vector3(0.6f), 8);
            if (i % 3 != 0) PhysicsScene.Dynamic(box);
            old.Add(box);
        }
        s.Step(15);
        for (var i = 0; i < old.Count; i += 2) old[i].Destroy();
        s.Step(3);
        foreach (var box in old) box.Destroy();
        s.Step(2);
    }

    /// <summary>Loose boxes on the ground, walls, a lawn in the grid, a parked wall, and a pusher driven through them.</summary>
    private static List<string> PlayScene(bool history)
    {
        using var s = new PhysicsScene();
        s.Physics.TriggerGridLayers = 1 << Grass;
        if (history) MakeHistory(s);
        s.Ground();
        s.Box("Wall", new Vector3(6f, 1f, 0f), new Vector3(0.5f, 2f, 8f), 8);
        s.Box("Parked wall", new Vector3(-6f, 1f, 0f), new Vector3(0.5f, 2f, 8f), 8).SetActive(false);
        for (var i = 0; i < 24; i++) s.Box("Tuft " + i, new Vector3(i % 6 - 2.5f, 0.2f, i / 6 - 1.5f), new Vector3(0.3f, 0.4f, 0.3f), Grass, trigger: true);
        var boxes = new List<SceneObject>();
        for (var i = 0; i < 14; i++)
        {
            var box = s.Box("Box " + i, new Vector3(i % 4 * 0.9f - 1f, 0.31f + i / 4 * 0.62f, i % 3 * 0.7f - 0.7f), new Vector3(0.6f), 8);
            PhysicsScene.Dynamic(box, 0.5f + i % 3);
            boxes.Add(box);
        }
        var pusher = s.Sphere("Pusher", new Vector3(-4f, 0.5f, 0f), 0.5f, 8);
        PhysicsScene.Kinematic(pusher, 5f);
        var log = pusher.AddComponent<ContactLog>();
        var reach = new SceneObject("Reach", pusher.Transform) { Layer = 8 };
        reach.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 1.2f;
            c.IsTrigger = true;
        });
        s.Step(5);
        s.Physics.Rebuild();

        var start = s.Physics.StepCount;
        var seen = new List<string>();
        for (var step = 0; step < 150; step++)
        {
            var t = step / 150f;
            pusher.Transform.Position = new Vector3(-4f + 9f * t, 0.5f, 1.2f * MathF.Sin(t * 7f));
            s.Step();
            var at = s.Physics.StepCount;
            var triggers = log.Triggers.Where(x => x.Step == at).Select(x => x.Other.SceneObject.Name);
            var contacts = log.Contacts.Where(x => x.Step == at).Select(x => $"{x.Other.SceneObject.Name}:{x.Impulse.Length():R}");
            seen.Add($"{at - start} {string.Join(",", triggers)} | {string.Join(",", contacts)}");
            if (step % 10 == 9)
            {
                seen.Add(string.Join(";", boxes.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R}")));
            }
        }
        Assert.Contains(seen, line => line.Contains("Tuft"));
        Assert.Contains(seen, line => line.Contains("| Box"));
        Assert.DoesNotContain(seen, line => line.Contains("Parked wall"));
        return seen;
    }

    [Fact]
    public void The_same_scene_reached_by_two_histories_steps_on_identically_once_the_world_is_rebuilt()
    {
        var fresh = PlayScene(history: false);
        var afterHistory = PlayScene(history: true);
        Assert.Equal(fresh, afterHistory);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rebuilt_or_normalised_world_keeps_every_collider_where_it_was_moving_parked_or_out_of_the_world(bool rebuild)
    {
        using var s = new PhysicsScene();
        s.Physics.TriggerGridLayers = 1 << Grass;
        s.Physics.ReserveSpareBodies(64);
        s.Ground();
        var wall = s.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 4f), 8);
        var parked = s.Box("Parked", new Vector3(-3f, 1f, 0f), new Vector3(0.5f, 2f, 4f), 8);
        var tuft = s.Box("Tuft", new Vector3(0f, 0.2f, 2f), new Vector3(0.3f, 0.4f, 0.3f), Grass, trigger: true);
        var away = s.Box("Away", new Vector3(0f, 1f, -3f), new Vector3(1f), 8);
        var thrown = s.Box("Thrown", new Vector3(0f, 3f, 0f), new Vector3(0.5f), 8);
        var body = PhysicsScene.Dynamic(thrown);
        body.UseGravity = false;
        s.Step(2);
        parked.SetActive(false);
        away.GetComponent<BoxCollider>()!.Enabled = false;
        body.Velocity = new Vector3(1.5f, 0f, 0f);
        s.Step();
        var bodies = s.Physics.BodyCount;
        var spares = s.Physics.SpareBodyCount;
        var velocity = body.Velocity;

        if (rebuild) s.Physics.Rebuild();
        else s.Physics.Normalise();

        Assert.Equal(bodies, s.Physics.BodyCount);
        Assert.Equal(2, s.Physics.ParkedCount);
        Assert.Equal(1, s.Physics.GridShapeCount);
        // A rebuild makes the 64 reserved spare bodies afresh (resting a while, so the thrown box gets a new body);
        // a normalisation gives the thrown box the next spare body waiting.
        Assert.Equal(rebuild ? 64 : spares - 1, s.Physics.SpareBodyCount);
        Assert.Equal(velocity, body.Velocity);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out var hit, 10f));
        Assert.Same(wall, hit.Collider.SceneObject);
        Assert.False(s.Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitX, out _, 10f));
        Assert.False(s.Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitZ, out _, 10f));

        // What was parked or out of the world comes back when switched on; the grid's trigger still reports.
        parked.SetActive(true);
        away.GetComponent<BoxCollider>()!.Enabled = true;
        var probe = s.Sphere("Probe", new Vector3(0f, 0.3f, 2f), 0.3f);
        PhysicsScene.Kinematic(probe);
        var log = probe.AddComponent<ContactLog>();
        s.Step(2);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitX, out hit, 10f));
        Assert.Same(parked, hit.Collider.SceneObject);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitZ, out hit, 10f));
        Assert.Same(away, hit.Collider.SceneObject);
        Assert.Contains(log.Triggers, x => x.Other.SceneObject == tuft);
        Assert.InRange(thrown.Transform.Position.X, 0.05f, 0.15f);
    }

    /// <summary>
    /// The grid's triggers keep their places through a rebuild while the static shapes between them leave and come
    /// back: after two rebuilds every tuft and wall can still leave the world, one by one, and each takes only itself.
    /// </summary>
    [Fact]
    public void Statics_kept_through_rebuilds_leave_the_world_one_by_one()
    {
        using var s = new PhysicsScene();
        s.Physics.TriggerGridLayers = 1 << Grass;
        var kept = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            // Walls and tufts in turn, so that the tufts move up the list at a rebuild.
            kept.Add(i % 3 == 0
                ? s.Box("Wall " + i, new Vector3(i - 6f, 1f, 4f), new Vector3(0.5f, 2f, 0.5f), 8)
                : s.Box("Tuft " + i, new Vector3(i - 6f, 0.2f, 0f), new Vector3(0.3f, 0.4f, 0.3f), Grass, trigger: true));
        }
        s.Step(2);
        s.Physics.Rebuild();
        s.Step();
        s.Physics.Rebuild();
        s.Step();
        var bodies = s.Physics.BodyCount;
        var tufts = s.Physics.GridShapeCount;
        Assert.Equal(8, tufts);

        // From the middle out, so that the last shape of the list moves into each freed place.
        foreach (var o in kept.OrderBy(o => Math.Abs(o.Transform.Position.X)))
        {
            var tuft = o.Name.StartsWith("Tuft", StringComparison.Ordinal);
            o.Destroy();
            s.Step();
            Assert.Equal(--bodies, s.Physics.BodyCount);
            if (tuft) Assert.Equal(--tufts, s.Physics.GridShapeCount);
        }
        Assert.Equal(0, s.Physics.GridShapeCount);
    }
}
