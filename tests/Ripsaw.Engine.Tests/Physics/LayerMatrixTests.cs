/*
 * Checks that the layer matrix decides which pairs of colliders touch, for solid contacts and for
 * triggers, and that changing it or an object's layer takes effect on pairs that are already in
 * place. The theories run the same scene with one switch flipped, so each expected result is
 * checked against its opposite. The last test covers the matrix alone: its symmetry, its masks and
 * its range.
 */
using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

public class LayerMatrixTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ignored_layer_pairs_make_no_trigger_and_no_solid_contact(bool ignore)
    {
        using var s = new PhysicsScene();
        // Written as (3, 8) and read back as (8, 3) below, so the order of the pair must not
        // matter. Passing false leaves the pair touching.
        s.Physics.Layers.IgnoreLayerCollision(3, 8, ignore);
        s.Ground();
        var piece = s.Box("Piece", new Vector3(0, 1f, 0), new Vector3(0.5f), layer: 8);
        PhysicsScene.Dynamic(piece);
        var grass = s.Box("Grass", new Vector3(5, 0.5f, 0), Vector3.One, layer: 3, trigger: true);
        var disk = s.Sphere("Disk", new Vector3(5, 0.5f, 0), 0.5f, layer: 8, trigger: true);
        PhysicsScene.Kinematic(disk);
        var log = grass.AddComponent<ContactLog>();

        s.Step(60);

        // Ignored, the piece falls through the ground and is well below -1 after 60 steps;
        // otherwise it rests on it.
        Assert.Equal(ignore, piece.Transform.Position.Y < -1f);
        Assert.Equal(ignore, log.Triggers.Count == 0);
        Assert.Equal(!ignore, s.Physics.Layers.Collides(8, 3));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layers_that_start_touching_at_run_time_report_a_still_pair_from_the_next_step(bool byMatrix)
    {
        using var s = new PhysicsScene();
        s.Physics.Layers.IgnoreLayerCollision(8, 9);
        var grass = s.Box("Grass", new Vector3(0, 0.5f, 0), Vector3.One, layer: 9, trigger: true);
        var disk = s.Sphere("Disk", new Vector3(0, 0.5f, 0), 0.5f, layer: 8, trigger: true);
        PhysicsScene.Kinematic(disk);
        var log = grass.AddComponent<ContactLog>();
        s.Step(3);
        Assert.Empty(log.Triggers);

        if (byMatrix) s.Physics.Layers.SetCollides(8, 9, true);
        else disk.Layer = 0;
        s.Step();

        // Nothing has moved, so the pair must be found because of the layer change alone, and
        // reported once in that step.
        Assert.Equal(1, log.TriggersAt(s.Physics.StepCount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resting_piece_whose_layer_stops_touching_the_ground_falls_through_it(bool byMatrix)
    {
        using var s = new PhysicsScene();
        // Prepares layer 4 as one that passes the ground, for the case that moves the piece
        // instead of changing the matrix.
        s.Physics.Layers.IgnoreLayerCollision(3, 4);
        s.Ground();
        var piece = s.Box("Piece", new Vector3(0, 0.25f, 0), new Vector3(0.5f), layer: 8);
        var body = PhysicsScene.Dynamic(piece);
        s.Step(150);
        // The piece must be asleep first: the test is that the layer change wakes it, since a
        // sleeping body would stay where it is.
        Assert.True(body.IsSleeping);
        Assert.InRange(piece.Transform.Position.Y, 0.2f, 0.3f);

        if (byMatrix) s.Physics.Layers.IgnoreLayerCollision(3, 8);
        else piece.Layer = 4;
        s.Step(60);

        Assert.True(piece.Transform.Position.Y < -1f);
    }

    [Fact]
    public void The_matrix_is_symmetric_and_its_mask_lists_the_touching_layers()
    {
        using var s = new PhysicsScene();
        var m = s.Physics.Layers;
        m.SetCollides(2, 9, false);
        Assert.False(m.Collides(9, 2));
        // Layers touch by default, so the mask has each bit set but the one switched off.
        Assert.Equal(~(1 << 9), m.GetCollisionMask(2));
        Assert.Equal(~(1 << 2), m.GetCollisionMask(9));
        // Layers run from 0 to 31, one per bit of the int mask, so 32 is the first one out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCollides(32, 0, true));
    }
}
