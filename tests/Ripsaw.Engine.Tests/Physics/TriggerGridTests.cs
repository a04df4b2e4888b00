using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

/// <summary>
/// Static triggers of a grid layer (9, "Grass") are found through the world's own grid instead of Jitter2's tree;
/// whatever they report must be what the same triggers in the tree report.
/// </summary>
public class TriggerGridTests
{
    private const int Grass = 9;

    private static PhysicsScene Scene(bool grid)
    {
        var s = new PhysicsScene();
        if (grid) s.Physics.TriggerGridLayers = 1 << Grass;
        return s;
    }

    /// <summary>A lawn of tufts of mixed sizes and turns, some straddling cell borders, and a disk driven across it.</summary>
    private static List<string> DriveAcrossLawn(bool grid)
    {
        using var s = Scene(grid);
        var tufts = new List<SceneObject>();
        for (var i = 0; i < 60; i++)
        {
            var p = new Vector3(i % 10 * 0.9f - 4f, 0.2f, i / 10 * 1.1f - 3f);
            var tuft = s.Box("Tuft " + i, p, new Vector3(0.35f + i % 3 * 0.3f, 0.4f, 0.35f), Grass, trigger: true);
            tuft.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
            tufts.Add(tuft);
        }
        // A far row of a cell each, made once the lawn is in: the grid's index of cells grows past the lawn's.
        s.Step();
        for (var i = 0; i < 300; i++) s.Box("Far " + i, new Vector3(i * 2.5f, 0.2f, 40f), new Vector3(0.4f), Grass, trigger: true);
        var disk = s.Sphere("Disk", new Vector3(-6f, 0.3f, -0.5f), 0.5f, trigger: true);
        var body = PhysicsScene.Kinematic(disk);
        var blade = new SceneObject("Blade", disk.Transform);
        blade.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.2f, 0.1f, 1.2f));
        var log = disk.AddComponent<ContactLog>();
        var tuftLog = tufts[23].AddComponent<ContactLog>();
        var seen = new List<string>();
        for (var step = 0; step < 160; step++)
        {
            var t = step / 160f;
            disk.Transform.Position = new Vector3(-6f + 12f * t, 0.3f, -0.5f + 2.5f * MathF.Sin(t * 5f));
            if (step == 60) disk.Transform.LocalScale = new Vector3(2.5f);
            if (step == 90) tufts[23].Transform.LocalScale = new Vector3(1f, 3f, 1f);
            if (step == 100) tufts[5].Transform.Position += new Vector3(3.1f, 0f, 2.3f);
            if (step == 110) tufts[7].SetActive(false);
            if (step == 120) tufts[7].SetActive(true);
            s.Step();
            var at = s.Physics.StepCount;
            seen.Add(string.Join(",", log.Triggers.Where(x => x.Step == at).Select(x => x.Other.SceneObject.Name).Order()) +
                     "|" + tuftLog.TriggersAt(at));
        }
        Assert.Equal(grid ? 360 : 0, s.Physics.GridShapeCount);
        _ = body;
        return seen;
    }

    [Fact]
    public void A_disk_driven_over_a_lawn_meets_the_same_tufts_each_step_as_with_the_triggers_in_the_tree()
    {
        var tree = DriveAcrossLawn(grid: false);
        var grid = DriveAcrossLawn(grid: true);

        Assert.True(tree.Count(l => l.Length > 2) > 100, $"the disk crosses the lawn: {tree.Count(l => l.Length > 2)}");
        Assert.Equal(tree, grid);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Queries_that_take_triggers_see_grid_triggers_and_those_that_do_not_pass_through(bool grid)
    {
        using var s = Scene(grid);
        s.Box("Wall", new Vector3(5, 0, 0), Vector3.One, layer: 8);
        s.Box("Tuft", new Vector3(3, 0, 0), Vector3.One, layer: Grass, trigger: true);
        s.Step();

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(("Tuft", 2.5f), (hit.SceneObject.Name, MathF.Round(hit.Distance, 3)));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, -1, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", hit.SceneObject.Name);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 2.4f));
        Assert.False(s.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitX, out hit, 1.5f), "a ray from inside skips the shape");

        var hits = new RaycastHit[4];
        var n = s.Physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, hits, 100f);
        Assert.Equal(new[] { "Tuft", "Wall" }, hits[..n].Select(h => h.SceneObject.Name));

        Assert.True(s.Physics.SphereCast(new Vector3(0, 0.9f, 0), 0.5f, Vector3.UnitX, out hit, 100f));
        Assert.Equal(("Tuft", 2.2f), (hit.SceneObject.Name, MathF.Round(hit.Distance, 2)));
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out hit, 100f, 1 << 8));
        Assert.Equal("Wall", hit.SceneObject.Name);
    }

    [Fact]
    public void A_grid_trigger_that_turns_solid_or_gets_a_body_leaves_the_grid_and_comes_back_as_a_trigger()
    {
        using var s = Scene(grid: true);
        s.Ground();
        var tuft = s.Box("Tuft", new Vector3(0, 0.5f, 0), Vector3.One, layer: Grass, trigger: true);
        var collider = tuft.GetComponent<BoxCollider>()!;
        s.Step();
        Assert.Equal(1, s.Physics.GridShapeCount);

        // Knocked: a body of its own and solid, so it rests on the ground.
        var body = PhysicsScene.Dynamic(tuft);
        collider.IsTrigger = false;
        s.Step(60);
        Assert.Equal(0, s.Physics.GridShapeCount);
        Assert.Equal(0.5f, tuft.Transform.Position.Y, 1);

        // Standing again: no body, a trigger in the grid that a passing sensor finds.
        body.Enabled = false;
        Assert.Equal(0, s.Physics.GridShapeCount);
        collider.IsTrigger = true;
        Assert.Equal(1, s.Physics.GridShapeCount);
        var sensor = s.Sphere("Sensor", new Vector3(0.9f, 0.9f, 0), 0.5f, trigger: true);
        PhysicsScene.Kinematic(sensor);
        var log = sensor.AddComponent<ContactLog>();
        s.Step(2);
        Assert.Equal(1, s.Physics.GridShapeCount);
        Assert.Equal(1, log.TriggersAt(s.Physics.StepCount));

        // A static grid trigger made solid holds up what falls on it, from a shard of its own.
        collider.IsTrigger = false;
        var box = s.Box("Box", new Vector3(0, 2f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        PhysicsScene.Dynamic(box);
        s.Step(80);
        Assert.Equal(0, s.Physics.GridShapeCount);
        Assert.Equal(1.25f, box.Transform.Position.Y, 1);
    }
}
