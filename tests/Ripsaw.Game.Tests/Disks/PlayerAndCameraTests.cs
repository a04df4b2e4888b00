/*
 * Checks how the player's input, size and kills drive the disk and the camera, and how the camera
 * rig places itself. Tests of steering and of zoom by size or kill run with a match open, because
 * the player's controls take effect only then. The later camera tests use StillCamera, which opens
 * no match, so the zoom they set is left alone. Waits between checks give the zoom and time-scale
 * moves room to finish.
 */
using System.Numerics;
using Player;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Game.Tests.Disks;

public class PlayerAndCameraTests
{
    /// <summary>
    /// The zoom is a straight line through (1, 12) and (7.19, 25), about 2.1 per unit of size. Size
    /// 9 lies beyond the second point and the line simply goes on, to 12 + 8 * 13 / 6.19 = 28.80.
    /// </summary>
    [Theory]
    [InlineData(1f, 12f)]
    [InlineData(2.3f, 14.7302f)]
    [InlineData(7.19f, 25f)]
    [InlineData(9f, 28.8013f)]
    public void Zoom_follows_size_unclamped(float size, float zoom) =>
        Assert.Equal(zoom, PlayerController.ZoomFor(size), 3);

    /// <summary>
    /// The angle grows with height / width, by about 5.68 degrees per unit: a square gives 65.18,
    /// and 1920 / 1080 = 1.78 gives 65.18 + 0.78 * 5.68, about 69.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 69.6f)]
    [InlineData(1000, 2165, 71.8f)]
    [InlineData(1080, 1080, 65.18f)]
    public void Field_of_view_widens_with_taller_screens(int width, int height, float fov) =>
        Assert.Equal(fov, PlayerController.FieldOfViewFor(width, height), 1);

    /// <summary>
    /// The rig's FollowCamera drives another camera through targetCamera, yet the field of view
    /// must go to the Camera beside it. The different starting angles, 60 and 50, show which of the
    /// two was written. No window is opened, so this does not wait for a match.
    /// </summary>
    [Fact]
    public void The_field_of_view_for_the_screen_goes_to_the_camera_on_the_rig_object()
    {
        using var t = new Ripsaw.Testing.TestRuntime();
        var runtime = t.Runtime;
        GameSetup.Install(runtime);
        var content = GameContent.Of(runtime);
        Screen.Of(runtime).Width = 1080;
        Screen.Of(runtime).Height = 1080;
        Camera own = null!;
        Camera driven = null!;
        runtime.Scenes.Register(51, "Two Cameras", _ =>
        {
            var player = SandboxScene.SpawnDisk(runtime, content, Vector3.Zero, isPlayer: true);
            driven = new SceneObject("Driven Camera").AddComponent<Camera>(c => c.FieldOfView = 50f);
            var rig = new SceneObject("Rig");
            own = rig.AddComponent<Camera>(c => c.FieldOfView = 60f);
            rig.AddComponent<FollowCamera>(r =>
            {
                r.targetCamera = driven;
                r.target = player.Transform;
            });
        });
        runtime.Scenes.LoadSceneNow(51);
        t.Step(1);
        Assert.Equal(PlayerController.FieldOfViewFor(1080, 1080), own.FieldOfView, 3);
        Assert.Equal(50f, driven.FieldOfView);
    }

    /// <summary>
    /// Input longer than 1 is shortened to length 1, so a diagonal is no faster; (0.3, 0.4) has
    /// length 0.5 and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    public void The_axes_steer_the_player_once_the_match_started(float h, float v, float x, float z)
    {
        using var f = new DiskFixture();
        f.Test.Step(2);
        f.Runtime.Input.SetAxis("Horizontal", h);
        f.Runtime.Input.SetAxis("Vertical", v);
        f.Test.StepSeconds(1f);
        Assert.Equal(x, f.Player.DesiredMoveDirection.X, 4);
        Assert.Equal(z, f.Player.DesiredMoveDirection.Z, 4);
    }

    [Fact]
    public void Input_before_the_match_starts_is_ignored()
    {
        using var f = new DiskFixture(startMatch: false);
        f.Runtime.Input.SetAxis("Horizontal", 1f);
        f.Test.Step(5);
        Assert.Equal(Vector3.Zero, f.Player.DesiredMoveDirection);
    }

    [Fact]
    public void The_first_controllable_frame_zooms_to_twelve_and_growth_zooms_out()
    {
        using var f = new DiskFixture();
        f.Camera.zoomDistance = 20f;
        f.Test.StepSeconds(1.5f);
        Assert.Equal(12f, f.Camera.zoomDistance, 2);
        f.Player.Size = 2.3f;
        f.Test.StepSeconds(1.5f);
        Assert.Equal(PlayerController.ZoomFor(2.3f), f.Camera.zoomDistance, 2);
    }

    [Fact]
    public void The_kill_camera_slows_the_game_and_zooms_in_on_real_time_then_comes_back_at_every_kill()
    {
        using var f = new DiskFixture(bots: [new Vector3(20f, 0f, 20f), new Vector3(-20f, 0f, 20f)]);
        f.Player.Size = 2f;
        f.Player.UpdateColliderSize();
        // The opening zoom has to settle first, since z0 is read below as the distance to come
        // back to.
        f.Test.StepSeconds(1.5f);
        var kills = 0;
        f.Player.OnKill += () => kills++;
        // The second kill plays the moves the first one made again.
        for (var k = 0; k < 2; k++)
        {
            var victim = f.Bots[k];
            var z0 = f.Camera.zoomDistance;
            // At 0.4 from the player the victim overlaps it, and the kill counts while the victim
            // is still being eaten.
            victim.Transform.Position = f.Player.Transform.Position + new Vector3(0.4f, 0f, 0f);
            f.Test.StepUntil(() => kills > k, 20);
            Assert.Equal(k + 1, kills);
            Assert.True(victim.IsBeingEaten());
            f.Test.StepSeconds(0.3f);
            // After 0.3 s time runs at 0.35 and the zoom is at 0.7 of z0, so 14.1 becomes about
            // 9.9. The slow time still holds at 0.9 s, and by 1.3 s both are back.
            Assert.Equal(0.35f, f.Runtime.Time.Scale, 2);
            Assert.Equal(z0 * 0.7f, f.Camera.zoomDistance, 1);
            f.Test.StepSeconds(0.6f);
            Assert.Equal(0.35f, f.Runtime.Time.Scale, 2);
            f.Test.StepSeconds(0.4f);
            Assert.Equal(1f, f.Runtime.Time.Scale, 2);
            Assert.Equal(z0, f.Camera.zoomDistance, 1);
            Assert.False(victim.IsAlive);
            Assert.Equal(k + 1, f.Player.Kills);
        }
    }

    [Fact]
    public void The_direction_indicator_keeps_its_world_offset_and_rotation_and_grows_with_the_stage()
    {
        using var f = new DiskFixture(bots: new Vector3(20f, 0f, 20f));
        var disk = f.Bots[0];
        var indicator = disk.UiDirectionControl.Transform;
        var offset = indicator.LocalPosition;
        var rotation = indicator.LocalRotation;
        disk.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        disk.Transform.LocalScale = new Vector3(2f);
        f.Test.Step(1);
        // The parent's quarter turn and doubled scale must not reach the indicator, so its offset
        // is added in world axes, unturned and unscaled.
        Assert.True(Vector3.Distance(disk.Transform.Position + offset, indicator.Position) < 1e-4f);
        Assert.True(EulerMath.Angle(rotation, indicator.Rotation) < 0.01f);

        disk.UiDirectionControl.SetScale(5f);
        f.Test.Step(1);
        // SetScale(5) gives 1 + 0.5 * (5 - 1) = 3, while the offset grows only to twice its
        // length.
        Assert.Equal(new Vector3(3f), indicator.LocalScale);
        Assert.True(Vector3.Distance(disk.Transform.Position + offset * 2f, indicator.Position) < 1e-4f);

        disk.UiDirectionControl.UseRelativePosition = false;
        disk.UiDirectionControl.UseRelativeRotation = false;
        disk.Transform.Rotation = EulerMath.FromEuler(0f, 45f, 0f);
        f.Test.Step(1);
        // With both flags off the indicator turns with the disk, and going from 90 to 45 degrees
        // carries it 45 away from the rotation it held.
        Assert.Equal(45f, EulerMath.Angle(rotation, indicator.Rotation), 1);
        Assert.Equal(new Vector3(3f), indicator.LocalScale);
    }

    private static DiskFixture StillCamera(float xRotation = 45f, float zoom = 10f)
    {
        var f = new DiskFixture(startMatch: false);
        f.Camera.xRotation = xRotation;
        f.Camera.zoomDistance = zoom;
        f.Test.Step(1);
        return f;
    }

    /// <summary>
    /// At a pitch of 45 degrees and distance 10, height and setback are both 10 * sin 45 = 7.071,
    /// with the setback along -Z.
    /// </summary>
    [Fact]
    public void The_camera_sits_behind_and_above_at_its_pitch_and_looks_at_the_target()
    {
        using var f = StillCamera();
        var p = f.Camera.Transform.Position - f.Player.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(7.071f, p.Y, 2);
        Assert.Equal(-7.071f, p.Z, 2);
        Assert.True(Vector3.Distance(Vector3.Normalize(-p), f.Camera.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void With_target_yaw_the_camera_swings_behind_the_target()
    {
        using var f = StillCamera();
        f.Camera.useTargetYRotation = true;
        f.Player.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        f.Test.Step(1);
        var p = f.Camera.Transform.Position - f.Player.Transform.Position;
        Assert.Equal(-7.071f, p.X, 2);
        Assert.Equal(0f, p.Z, 2);
    }

    /// <summary>
    /// 10 is the zoom StillCamera sets, so it reads as unchanged. Against 1.6, dividing by 1.02 is
    /// 2% off and matches, while 1.03 either way is about 3% off and does not.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 1.75f)]
    [InlineData(0.5625f, 10f)]
    [InlineData(1.6f / 1.02f, 1.75f)]
    [InlineData(1.6f / 1.03f, 10f)]
    [InlineData(1.6f * 1.03f, 10f)]
    public void Zoom_by_aspect_ratio_takes_the_record_within_two_and_a_half_percent(float aspect, float zoom)
    {
        using var f = StillCamera();
        f.Camera.zoomByAspectRatio = true;
        f.Camera.CacheCamera.Aspect = aspect;
        f.Test.Step(1);
        Assert.Equal(zoom, f.Camera.zoomDistance, 4);
    }

    [Fact]
    public void A_wall_between_target_and_camera_pulls_the_camera_onto_it_only_when_asked()
    {
        using var f = StillCamera();
        // The wall is 0.2 thick around z = -3, so the face towards the target is at -2.9, where
        // the line from the target to the camera first meets it.
        var wall = SandboxScene.Block("Wall", GameLayers.Border, new Vector3(0f, 3f, -3f), new Vector3(10f, 6f, 0.2f), Color.White);
        f.Test.Step(2);
        Assert.Equal(-7.071f, f.Camera.Transform.Position.Z, 2);
        f.Camera.enableWallHitSpring = true;
        f.Test.Step(1);
        Assert.Equal(-2.9f, f.Camera.Transform.Position.Z, 2);
        _ = wall;
    }

    [Fact]
    public void A_lost_target_leaves_the_camera_where_it_last_was_and_zero_zoom_is_replaced()
    {
        using var f = StillCamera();
        f.Player.Transform.Position = new Vector3(4f, 0f, 4f);
        f.Test.Step(1);
        var before = f.Camera.Transform.Position;
        f.Player.SceneObject.Destroy();
        f.Test.Step(2);
        Assert.Equal(before, f.Camera.Transform.Position);
        f.Camera.zoomDistance = 0f;
        f.Test.Step(1);
        Assert.Equal(0.0001f, f.Camera.zoomDistance);
    }
}
