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
}
