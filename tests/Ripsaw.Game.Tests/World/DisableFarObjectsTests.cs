/*
 * Checks how DisableFarObjects decides that a position is far from the player, and where it gets
 * the player from. The first tests hand it a transform and probe both sides of the limit; the last
 * one leaves the transform out, so that it has to be found among the spawned disks.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Game.Tests.Contacts;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.World;

public class DisableFarObjectsTests
{
    /// <summary>
    /// The limit itself still counts as near: 40 is not far, 40.1 is.
    /// </summary>
    [Theory]
    [InlineData(40.1f, true)]
    [InlineData(39.9f, false)]
    [InlineData(40f, false)]
    [InlineData(0f, false)]
    public void A_position_is_far_only_beyond_the_far_distance(float distance, bool far)
    {
        using var t = new TestRuntime();
        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(3f, 0f, -2f);
        var test = new SceneObject("far test").AddComponent<DisableFarObjects>(d => d.PlayerTransform = player.Transform);

        // Measured from a player away from the origin, once along X and once along Z, so leaving
        // out the player's position or one of the axes would show.
        Assert.Equal(far, test.IsFarFromPlayer(new Vector3(3f + distance, 0f, -2f)));
        Assert.Equal(far, test.IsFarFromPlayer(new Vector3(3f, 0f, -2f - distance)));
    }

    [Fact]
    public void The_far_distance_is_scene_data()
    {
        using var t = new TestRuntime();
        var player = new SceneObject("player");
        var test = new SceneObject("far test").AddComponent<DisableFarObjects>(d =>
        {
            d.PlayerTransform = player.Transform;
            d.FarDistance = 5f;
        });

        // With the player at the origin, (3, 0, 4) is exactly 5 away, so 4.01 lies just beyond the
        // limit and 3.99 just within it.
        Assert.True(test.IsFarFromPlayer(new Vector3(3f, 0f, 4.01f)));
        Assert.False(test.IsFarFromPlayer(new Vector3(3f, 0f, 3.99f)));
        Assert.Same(test, DisableFarObjects.I);
    }

    [Fact]
    public void Without_a_player_transform_the_player_disk_of_the_registry_is_used()
    {
        using var w = new DiskWorld(ground: false);
        var test = new SceneObject("far test").AddComponent<DisableFarObjects>();
        // While no player can be found nothing is far, not even at 500.
        Assert.False(test.IsFarFromPlayer(new Vector3(500f, 0f, 0f)));

        // An ordinary disk comes first to show that it is not taken for the player: (100, 0, 0) is
        // right on it but 200 from the player.
        w.SpawnDisk(new Vector3(100f, 0f, 0f));
        var player = w.SpawnDisk(new Vector3(-100f, 0f, 0f), player: true);

        Assert.True(test.IsFarFromPlayer(new Vector3(100f, 0f, 0f)));
        Assert.False(test.IsFarFromPlayer(new Vector3(-70f, 0f, 0f)));
        Assert.Same(player.Transform, test.PlayerTransform);
    }
}
