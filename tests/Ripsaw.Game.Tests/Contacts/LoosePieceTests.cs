/*
 * Lets the player's disk cut the real car template at two growth stages, standing or driving, and
 * follows the loose pieces for 400 frames. A timer for each piece adds up its unbroken time inside
 * the disk's circle, and the test fails once one reaches half a second.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;

namespace Ripsaw.Game.Tests.Contacts;

public class LoosePieceTests
{
    // A disk cuts a car, standing on it or driving through it: the pieces it sets loose are knocked out of the saw
    // and none of them lingers inside the disk's circle.
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 0f)]
    [InlineData(2, 1f)]
    public void Loose_pieces_never_rest_inside_a_disk(int stage, float drive)
    {
        using var w = new DiskWorld();
        w.Windows();
        // With drive 1 the disk starts four units short of the car at the origin and steers
        // through it; with drive 0 it starts on the spot.
        var disk = w.SpawnDisk(new Vector3(-drive * 4f, 0f, 0f), player: true);
        w.FarTest(disk.Transform);
        w.Step();
        for (var i = 1; i <= stage; i++) disk.AddSize(disk.GrowStages[i].Points);
        var car = w.Runtime.Instantiate(w.Content.Scenery.Get(SceneryTemplates.Car), null, Vector3.Zero);
        w.Step();
        var pieces = car.GetComponent<Tree>()!.DemolitionBodies;
        Assert.NotEmpty(pieces);
        var inside = new float[pieces.Count];
        var loose = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            disk.SetMoveDirection(new Vector3(drive, 0f, 0f));
            w.Step();
            var centre = disk.Transform.Position;
            for (var i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                if (!piece.IsAlive() || !piece.IsActivated || !piece.SceneObject.ActiveInHierarchy) continue;
                var p = piece.Transform.Position;
                var flat = new Vector2(p.X - centre.X, p.Z - centre.Z).Length();
                // Height is ignored, half the size is the radius, and one frame outside sets the
                // timer back to zero.
                inside[i] = flat < disk.Size * 0.5f ? inside[i] + Ripsaw.Testing.TestRuntime.FrameDelta : 0f;
                Assert.True(inside[i] < 0.5f, $"piece {piece.SceneObject.Name} stayed inside the disk for {inside[i]:F2} s");
            }
        }
        foreach (var piece in pieces) loose += piece.IsActivated ? 1 : 0;
        // Without this a run that cut nothing would pass.
        Assert.True(loose > 0, "the disk never cut the car");
    }
}
