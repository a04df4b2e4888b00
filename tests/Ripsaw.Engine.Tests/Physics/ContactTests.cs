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

    /// <summary>Tilted boxes dropped on the ground, in the middle and hanging over its edge, settle flat on a face.</summary>
    [Theory]
    [InlineData(0f, 30f, 20f)]
    [InlineData(0f, 44f, 0f)]
    [InlineData(0f, 5f, 3f)]
    [InlineData(49.72f, 30f, 20f)]
    public void A_dropped_box_settles_on_a_face(float x, float tiltX, float tiltZ)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("Box", new Vector3(x, 1f, 0), new Vector3(0.5f, 0.3f, 0.4f));
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, tiltX * MathF.PI / 180f, tiltZ * MathF.PI / 180f);
        PhysicsScene.Dynamic(box);

        s.Step(200);

        var up = Vector3.Transform(Vector3.UnitY, box.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, box.Transform.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, box.Transform.Rotation);
        // One axis stands straight up, and the box lies on the ground at that axis's half size.
        var (axis, half) = new[] { (up, 0.15f), (right, 0.25f), (forward, 0.2f) }.MaxBy(a => MathF.Abs(a.Item1.Y));
        Assert.True(MathF.Abs(axis.Y) > 0.999f, $"tilted: {axis}");
        Assert.InRange(box.Transform.Position.Y, half - 0.015f, half + 0.005f);
        Assert.InRange(box.GetComponent<RigidBody>()!.Velocity.Length(), 0f, 0.05f);
    }
}
