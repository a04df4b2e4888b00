/*
 * Measures what the follow camera shows by going from screen points to the ground and back. Both
 * tests build a DiskFixture, resize its Screen, reset the camera's aspect, take field of view and
 * zoom from PlayerController, and step once so that the rig moves to the new zoom before they
 * measure. OnGroundUnder then turns screen points into world points at blade height, which the
 * tests project back to pixels or compare with the player's position.
 */
using System.Numerics;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Game.Tests.Disks;

/// <summary>How the follow camera shows the town: equal disks look equal wherever they are on screen.</summary>
public class CameraReadabilityTests
{
    // Portrait phone-like windows, the default window and a square one, at the smallest and the largest stage.
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(540, 960, 6.4f)]
    [InlineData(1080, 2340, 1f)]
    [InlineData(800, 800, 3.4f)]
    public void Equal_disks_look_within_fifteen_percent_of_each_other_anywhere_on_screen(int width, int height, float size)
    {
        using var f = new DiskFixture();
        var screen = Screen.Of(f.Runtime);
        screen.Width = width;
        screen.Height = height;
        var camera = f.Camera.CacheCamera;
        camera.ResetAspect();
        camera.FieldOfView = PlayerController.FieldOfViewFor(width, height);
        f.Camera.zoomDistance = PlayerController.ZoomFor(size);
        f.Test.Step(1);

        var smallest = float.MaxValue;
        var largest = 0f;
        // The steps give 7 columns from 0.05 to 0.95 and 11 rows from 0.03 to 0.97 of the screen,
        // so the samples come near the edges without lying on them.
        for (var sx = 0.05f; sx < 1f; sx += 0.15f)
        {
            for (var sy = 0.03f; sy < 1f; sy += 0.094f)
            {
                var disk = OnGroundUnder(camera, new Vector2(sx * width, sy * height));
                var left = camera.WorldToScreenPoint(disk - new Vector3(size * 0.5f, 0f, 0f));
                var right = camera.WorldToScreenPoint(disk + new Vector3(size * 0.5f, 0f, 0f));
                var looks = Vector2.Distance(new Vector2(left.X, left.Y), new Vector2(right.X, right.Y));
                smallest = MathF.Min(smallest, looks);
                largest = MathF.Max(largest, looks);
            }
        }
        Assert.True(largest / smallest <= 1.15f, $"equal disks look {largest / smallest:F2} times as wide as each other");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void The_player_sees_well_all_round_its_disk(int width, int height)
    {
        using var f = new DiskFixture();
        var screen = Screen.Of(f.Runtime);
        screen.Width = width;
        screen.Height = height;
        var camera = f.Camera.CacheCamera;
        camera.ResetAspect();
        camera.FieldOfView = PlayerController.FieldOfViewFor(width, height);
        f.Camera.zoomDistance = PlayerController.ZoomFor(1f);
        f.Test.Step(1);
        var player = f.Player.Transform.Position;
        // Screen y runs upwards: height is the top edge, farther along +Z than the player, and 0
        // is the bottom edge.
        var ahead = OnGroundUnder(camera, new Vector2(width * 0.5f, height)).Z - player.Z;
        var behind = player.Z - OnGroundUnder(camera, new Vector2(width * 0.5f, 0f)).Z;
        var side = OnGroundUnder(camera, new Vector2(width, height * 0.5f)).X - player.X;
        Assert.True(ahead >= 8f, $"the player sees {ahead:F1} ahead");
        Assert.True(behind >= 7f, $"the player sees {behind:F1} behind");
        Assert.True(side >= 3.6f, $"the player sees {side:F1} to the side");
    }

    /// <summary>Where a disk's blade would be under a screen point.</summary>
    private static Vector3 OnGroundUnder(Camera camera, Vector2 screenPoint)
    {
        // Solves origin.Y + direction.Y * t = AxisBaseHeight for t; the ray must slope down from
        // above that height, as a level one would divide by zero.
        var (origin, direction) = camera.ScreenPointToRay(screenPoint);
        var t = (Disk.AxisBaseHeight - origin.Y) / direction.Y;
        return origin + direction * t;
    }
}
