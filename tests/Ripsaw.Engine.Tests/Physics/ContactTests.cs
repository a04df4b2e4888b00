using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Dynamic_box_resting_on_ground_reports_points_and_an_upward_impulse_to_both_sides()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Dynamic(box, mass: 2f);
        var boxLog = box.AddComponent<ContactLog>();
        var groundLog = ground.AddComponent<ContactLog>();

        s.Step(30);

        var last = boxLog.Contacts[^1];
        Assert.Equal(s.Physics.StepCount, last.Step);
        Assert.Same(ground.GetComponent<BoxCollider>(), last.Other);
        Assert.InRange(last.Points.Length, 3, 4);
        foreach (var p in last.Points)
        {
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
            Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal}");
        }
        // Holding 2 kg against gravity for one 0.02 s step takes about 2 * 9.81 * 0.02 of upward impulse.
        Assert.InRange(last.Impulse.Y, 0.3f, 0.5f);
        var g = groundLog.Contacts[^1];
        Assert.Equal(last.Step, g.Step);
        Assert.InRange(g.Impulse.Y, -0.5f, -0.3f);
        Assert.True(g.Points[0].Normal.Y < -0.99f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Tilted boxes dropped on the ground (in the middle and hanging over its edge) and on a small block settle flat
    /// on a face.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 30f, 20f)]
    [InlineData(false, 0f, 44f, 0f)]
    [InlineData(false, 0f, 5f, 3f)]
    [InlineData(false, 49.72f, 30f, 20f)]
    [InlineData(true, 0f, 30f, 20f)]
    [InlineData(true, 0f, 44f, 0f)]
    [InlineData(true, 0.3f, 5f, 3f)]
    [InlineData(true, 0f, 45f, 45f)]
    public void A_dropped_box_settles_on_a_face(bool onBlock, float x, float tiltX, float tiltZ)
    {
        using var s = new PhysicsScene();
        if (onBlock) s.Box("Block", new Vector3(0, -0.5f, 0), new Vector3(3f, 1f, 3f));
        else s.Ground();
        var box = s.Box("Box", new Vector3(x, 1f, 0), new Vector3(0.5f, 0.3f, 0.4f));
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, tiltX * MathF.PI / 180f, tiltZ * MathF.PI / 180f);
        PhysicsScene.Dynamic(box);

        s.Step(200);

        var up = Vector3.Transform(Vector3.UnitY, box.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, box.Transform.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, box.Transform.Rotation);
        // One axis stands straight up, and the box lies on the top at that axis's half size.
        var (axis, half) = new[] { (up, 0.15f), (right, 0.25f), (forward, 0.2f) }.MaxBy(a => MathF.Abs(a.Item1.Y));
        Assert.True(MathF.Abs(axis.Y) > 0.999f, $"tilted: {axis}");
        Assert.InRange(box.Transform.Position.Y, half - 0.015f, half + 0.005f);
        Assert.InRange(box.GetComponent<RigidBody>()!.Velocity.Length(), 0f, 0.05f);
    }

    /// <summary>A stack of boxes, turned a little against each other, stands on a block and on itself.</summary>
    [Fact]
    public void A_stack_of_boxes_stands()
    {
        using var s = new PhysicsScene();
        s.Box("Block", new Vector3(0, -0.5f, 0), new Vector3(3f, 1f, 3f));
        var boxes = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            var box = s.Box("Box " + i, new Vector3(0.05f * i, 0.2f + 0.4f * i, 0), new Vector3(0.8f, 0.4f, 0.6f));
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f * i);
            PhysicsScene.Dynamic(box);
            boxes.Add(box);
        }

        s.Step(150);

        for (var i = 0; i < boxes.Count; i++)
        {
            var t = boxes[i].Transform;
            // Each contact below may sink by what Jitter2 allows (a centimetre).
            Assert.InRange(t.Position.Y, 0.2f + 0.4f * i - 0.012f * (i + 1), 0.2f + 0.4f * i + 0.005f);
            Assert.InRange(t.Position.X, 0.05f * i - 0.02f, 0.05f * i + 0.02f);
            Assert.True(Vector3.Transform(Vector3.UnitY, t.Rotation).Y > 0.999f, $"box {i} tipped");
        }
    }

    /// <summary>A box turned onto an edge falls across a ridge turned the other way: the edges touch where they cross.</summary>
    [Fact]
    public void Crossing_edges_touch_where_they_cross()
    {
        using var s = new PhysicsScene();
        var ridge = s.Box("Ridge", Vector3.Zero, Vector3.One);
        ridge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var bar = s.Box("Bar", new Vector3(0, 1.2f, 0), new Vector3(1f, 0.5f, 0.5f));
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        PhysicsScene.Dynamic(bar);
        var log = bar.AddComponent<ContactLog>();

        for (var i = 0; i < 40 && log.Contacts.Count == 0; i++) s.Step();

        Assert.NotEmpty(log.Contacts);
        var (_, _, other, impulse, points) = log.Contacts[0];
        Assert.Same(ridge.GetComponent<BoxCollider>(), other);
        var top = MathF.Sqrt(0.5f);
        Assert.All(points, p =>
        {
            Assert.True(Vector3.Distance(new Vector3(0, top, 0), p.Point) < 0.03f, $"point {p.Point}");
            Assert.True(p.Normal.Y > 0.98f, $"normal {p.Normal}");
        });
        Assert.True(impulse.Y > 0f);
    }
}
