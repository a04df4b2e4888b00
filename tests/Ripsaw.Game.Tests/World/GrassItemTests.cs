/*
 * Follows a grass tuft through its cycle: knocked by a disk, tumbling, sinking, hidden, and
 * standing again at its old place. Tuft creates one from the scenery template, and the tests knock
 * it either by calling TryActivate or by driving a disk into it. Unlike other GrowItems the tuft
 * is not listed by GrowItemManager, pays no points and can be knocked again after it has returned.
 */
using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.World;

public class GrassItemTests
{
    /// <summary>
    /// Off the origin on two axes, so a tuft that came back to the origin instead of its own place
    /// would be noticed.
    /// </summary>
    private static readonly Vector3 TuftPlace = new(3f, 0f, 2f);

    /// <summary>
    /// Places the tuft with a turn of 0.7 radians, so that a lost rotation shows up when it stands
    /// again.
    /// </summary>
    private static GrowItem Tuft(DiskWorld w, Vector3 position)
    {
        var template = w.Content.Scenery.Get(SceneryTemplates.GrassTuft);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        return w.Runtime.Instantiate(template, null, position, rotation).GetComponent<GrowItem>()!;
    }

    [Fact]
    public void Knocked_grass_turns_solid_sinks_hides_and_stands_again_where_it_was_made_eight_seconds_later()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(new Vector3(-10f, 0f, 0f));
        var grass = Tuft(w, TuftPlace);
        var rotation = grass.Transform.Rotation;
        var collider = grass.GetComponent<BoxCollider>()!;
        w.Step();
        Assert.DoesNotContain(grass, GrowItemManager.GetItems());
        Assert.True(collider.IsTrigger);

        grass.TryActivate(disk);
        // The second call meets a tuft that is already knocked and must not disturb or restart the
        // cycle timed below.
        grass.TryActivate(disk);
        var knockedAt = w.Now;
        Assert.True(grass.IsActive());
        Assert.NotNull(grass.GetComponent<RigidBody>());
        Assert.False(collider.IsTrigger);
        // The tuft does not remember who knocked it, which goes with the score of 0 checked at the
        // end of the cycle.
        Assert.Null(grass.GetDestroyDisk());
        // While it tumbles it meets the ground only, thrown away from the disk that knocked it.
        Assert.Equal(GameLayers.KnockedGrass, grass.SceneObject.Layer);
        Assert.Equal(1 << GameLayers.Ground, w.Runtime.Physics.Layers.GetCollisionMask(GameLayers.KnockedGrass));

        w.StepSeconds(0.28f);
        // The disk is at X = -10 and the tuft at X = 3, so away from the disk means towards larger
        // X.
        Assert.True(grass.Transform.Position.X > TuftPlace.X + 0.2f, "the knocked tuft flies away from the disk");
        var heightBeforeSinking = grass.Transform.Position.Y;
        Assert.True(grass.SceneObject.ActiveSelf);
        w.StepSeconds(0.08f);
        Assert.True(grass.Transform.Position.Y < heightBeforeSinking - 0.3f, "the tuft sinks after its death time");
        w.StepSeconds(0.08f);
        Assert.False(grass.SceneObject.ActiveSelf);
        var hiddenAt = w.Now;
        // The waits add up to 0.28 + 0.08 + 0.08 = 0.44 seconds; the range leaves room for
        // rounding to whole steps.
        Assert.InRange(hiddenAt - knockedAt, 0.4f, 0.48f);

        // The eight seconds count from the hiding, not from the knock: by now about 8.34 seconds
        // have passed since the knock and the tuft is still hidden. The next 0.2 seconds bring it
        // to 8.1 after hiding.
        w.StepSeconds(7.9f);
        Assert.False(grass.SceneObject.ActiveSelf);
        Assert.True(grass.IsActive());
        w.StepSeconds(0.2f);
        Assert.True(grass.SceneObject.ActiveSelf);
        Assert.False(grass.IsActive());
        Assert.Equal(TuftPlace, grass.Transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // this allows a difference of less than about 1.6 degrees.
        Assert.True(Quaternion.Dot(rotation, grass.Transform.Rotation) > 0.9999f);
        Assert.True(collider.IsTrigger);
        Assert.True(collider.IsInWorld);
        // A standing tuft must be a trigger without a body again, or disks would bump into it
        // instead of passing through.
        Assert.Null(collider.AttachedRigidBody);
        Assert.Equal(GameLayers.Grass, grass.SceneObject.Layer);
        Assert.Equal(0, disk.Score);

        // A second cut goes the same way, on the body and moves the first one made.
        grass.TryActivate(disk);
        Assert.NotNull(collider.AttachedRigidBody);
        Assert.False(collider.IsTrigger);
        // 0.36 seconds is the same moment, 0.28 + 0.08, at which the first cut had sunk this far.
        w.StepSeconds(0.36f);
        Assert.True(grass.Transform.Position.Y < TuftPlace.Y - 0.3f, "the tuft sinks again");
        w.StepSeconds(8.2f);
        Assert.True(grass.SceneObject.ActiveSelf);
        Assert.Equal(TuftPlace, grass.Transform.Position);
        Assert.Null(collider.AttachedRigidBody);
        Assert.True(collider.IsTrigger);
    }

    [Fact]
    public void Grass_far_from_the_player_cannot_be_knocked()
    {
        using var w = new DiskWorld();
        var player = w.SpawnDisk(Vector3.Zero, player: true);
        // With a limit of 10 the tuft at 15 is far and the one at 5 is near; the call is otherwise
        // the same for both.
        w.FarTest(player.Transform, farDistance: 10f);
        var far = Tuft(w, new Vector3(15f, 0f, 0f));
        var near = Tuft(w, new Vector3(5f, 0f, 0f));
        w.Step();

        far.TryActivate(player);
        near.TryActivate(player);

        Assert.False(far.IsActive());
        Assert.Null(far.GetComponent<RigidBody>());
        Assert.True(near.IsActive());
    }

    [Fact]
    public void A_disk_driving_through_grass_knocks_it_over_and_drives_on()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        var grass = Tuft(w, new Vector3(1.5f, 0f, 0f));
        w.Step();
        disk.SetMoveDirection(Vector3.UnitX);

        w.StepUntilKnocked(grass);
        // Read at the step of the knock, so the distance checked below is covered entirely after
        // the contact.
        var knockedAtX = disk.Transform.Position.X;
        w.StepSeconds(0.3f);

        Assert.True(grass.IsActive());
        Assert.True(disk.Transform.Position.X > knockedAtX + 0.5f);
        Assert.False(disk.IsMovementBlocked);
    }
}

internal static class GrassSteps
{
    /// <summary>
    /// Stops at the first step after which the tuft is active, and fails the test if 200 steps are
    /// not enough.
    /// </summary>
    public static void StepUntilKnocked(this DiskWorld w, GrowItem grass) =>
        Assert.True(w.Test.StepUntil(grass.IsActive, 200), "the disk reaches the tuft");
}
