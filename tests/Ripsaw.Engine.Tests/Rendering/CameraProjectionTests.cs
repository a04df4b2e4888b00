/*
 * Checks how a Camera turns world points into screen pixels and back, and how its aspect and the
 * main camera are chosen. TopDown builds the usual setup: the screen size is set on the runtime,
 * then a camera is placed on the Y axis looking straight down, so that ground distances convert to
 * pixels with simple trigonometry. Screen coordinates start at the bottom left with Y growing
 * upward, and Z holds the depth in world units.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// The height0 argument is the camera's distance above the ground plane; the expected values
    /// that use 10 depend on its default.
    /// </summary>
    private static Camera TopDown(TestRuntime t, int width, int height, float height0 = 10f)
    {
        var s = Screen.Of(t.Runtime);
        s.Width = width;
        s.Height = height;
        var o = new SceneObject("Camera");
        // Pitch 90: looking straight down with the camera's up along world +Z.
        o.Transform.SetPositionAndRotation(new Vector3(0, height0, 0), EulerMath.FromEuler(90f, 0f, 0f));
        return o.AddComponent<Camera>(c => c.FieldOfView = 60f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void Seen_from_above_world_x_is_right_and_z_is_up(int width, int height)
    {
        using var t = new TestRuntime();
        var cam = TopDown(t, width, height);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 2));

        Assert.Equal(width / 2f, centre.X, 2);
        Assert.Equal(height / 2f, centre.Y, 2);
        // Depth is the distance along the view direction, here the camera's height above the
        // origin.
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(right.X > centre.X + 1f, $"+X should be drawn to the right, got {right}");
        Assert.Equal(centre.Y, right.Y, 2);
        Assert.True(ahead.Y > centre.Y + 1f, $"+Z should be drawn toward the top, got {ahead}");
        Assert.Equal(centre.X, ahead.X, 2);
    }

    [Theory]
    [InlineData(60f, 540, 960)]
    [InlineData(69.6f, 540, 960)]
    [InlineData(40f, 1920, 1080)]
    public void Point_on_the_top_edge_of_the_field_of_view_lands_on_the_top_row(float fov, int width, int height)
    {
        using var t = new TestRuntime();
        var cam = TopDown(t, width, height);
        cam.FieldOfView = fov;
        // Half the vertical field of view in radians is fov * PI / 360. For 60 degrees this gives
        // 10 * tan(30°), about 5.77 units from the centre to the top edge; at 540 by 960 the half
        // width is then about 3.25.
        var halfHeight = 10f * MathF.Tan(fov * MathF.PI / 360f);
        var halfWidth = halfHeight * width / height;

        var top = cam.WorldToScreenPoint(new Vector3(0, 0, halfHeight));
        // The negative Z makes this the bottom right corner, hence the expected row 0.
        var corner = cam.WorldToScreenPoint(new Vector3(halfWidth, 0, -halfHeight));

        Assert.Equal(height, top.Y, 1);
        Assert.Equal(width, corner.X, 1);
        Assert.Equal(0f, corner.Y, 1);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var t = new TestRuntime();
        var cam = TopDown(t, 540, 960);
        cam.Orthographic = true;
        cam.OrthographicSize = 8f;

        var top = cam.WorldToScreenPoint(new Vector3(0, 0, 8f));
        // The half width is the size times the aspect: 8 * 540 / 960 = 4.5 units reach the right
        // edge, whatever the camera's height.
        var right = cam.WorldToScreenPoint(new Vector3(8f * 540f / 960f, 0, 0));

        Assert.Equal(960f, top.Y, 1);
        Assert.Equal(540f, right.X, 1);
    }

    // The camera keeps its matrices between calls: each thing they are made of must show at the next projection,
    // the same as from a camera that never projected before.
    [Fact]
    public void A_projection_follows_every_change_to_the_camera_since_the_last()
    {
        using var t = new TestRuntime();
        var cam = TopDown(t, 540, 960);
        var rig = new SceneObject("Rig");
        // Hangs the camera under a rig, so that its world pose can change without its own
        // transform being touched.
        cam.Transform.SetParent(rig.Transform, true);
        var point = new Vector3(1.5f, 0.5f, -2f);
        // The changes pile up in this order, each on top of those before it. The orthographic size
        // comes after the switch to orthographic because it would not show before, and the fixed
        // aspect comes last because from then on the camera stops following the screen.
        var changes = new (string What, Action Change)[]
        {
            ("own move", () => cam.Transform.Position += new Vector3(0.5f, 1f, 0f)),
            ("parent move", () => rig.Transform.Position = new Vector3(-2f, 0f, 3f)),
            ("parent turn", () => rig.Transform.Rotation = EulerMath.FromEuler(0f, 30f, 0f)),
            ("field of view", () => cam.FieldOfView = 45f),
            ("screen", () => Screen.Of(t.Runtime).Width = 720),
            ("near and far", () => (cam.NearClip, cam.FarClip) = (1f, 80f)),
            ("orthographic", () => cam.Orthographic = true),
            ("orthographic size", () => cam.OrthographicSize = 3f),
            ("aspect set", () => cam.Aspect = 1.5f),
        };
        foreach (var (what, change) in changes)
        {
            // The result is thrown away: the call makes the camera build its matrices from the old
            // state, so that a stale copy would be caught after the change.
            _ = cam.WorldToScreenPoint(point);
            change();
            var fresh = new SceneObject("Fresh " + what).AddComponent<Camera>(c =>
            {
                c.FieldOfView = cam.FieldOfView;
                c.NearClip = cam.NearClip;
                c.FarClip = cam.FarClip;
                c.Orthographic = cam.Orthographic;
                c.OrthographicSize = cam.OrthographicSize;
                // Copies the value in force, whether it was set or taken from the screen, so both
                // cameras project with the same number.
                c.Aspect = cam.Aspect;
                c.IsMain = false;
            });
            // Uses the world pose, since the fresh camera has no parent to add the rig's part.
            fresh.Transform.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
            // Exact equality is intended: equal inputs must give equal matrices, and the message
            // names the change that was missed.
            Assert.True(fresh.ViewProjectionMatrix == cam.ViewProjectionMatrix, what);
            Assert.Equal(fresh.WorldToScreenPoint(point), cam.WorldToScreenPoint(point));
        }
    }

    [Fact]
    public void Aspect_follows_the_screen_unless_set()
    {
        using var t = new TestRuntime();
        var cam = TopDown(t, 540, 960);
        Assert.Equal(540f / 960f, cam.Aspect, 5);
        // The height stays at 960, so the ratio goes from 0.5625 to 1 without the camera being
        // touched.
        Screen.Of(t.Runtime).Width = 960;
        Assert.Equal(1f, cam.Aspect, 5);
        cam.Aspect = 2f;
        // The screen would still give 1, so 2 shows that the set value wins.
        Assert.Equal(2f, cam.Aspect, 5);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_marked_main()
    {
        using var t = new TestRuntime();
        Assert.Null(Camera.Main);
        var helper = new SceneObject("Helper").AddComponent<Camera>(c => c.IsMain = false);
        var main = TopDown(t, 540, 960);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // With the marked camera disabled, the enabled one without the mark takes its place rather
        // than null.
        Assert.Same(helper, Camera.Main);
        main.SceneObject.Destroy();
        // The destroy needs a frame to take effect.
        t.Step();
        Assert.Same(helper, Camera.Main);
    }

    [Fact]
    public void Screen_point_to_ray_goes_back_through_the_projected_point()
    {
        using var t = new TestRuntime();
        var s = Screen.Of(t.Runtime);
        var o = new SceneObject("Camera");
        o.Transform.SetPositionAndRotation(new Vector3(3, 12, -9), EulerMath.FromEuler(60f, 20f, 0f));
        var cam = o.AddComponent<Camera>();
        var world = new Vector3(4, 0, 2);

        var p = cam.WorldToScreenPoint(world);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(p.X, p.Y));
        // The point on the ray nearest to the world point: the dot product is the distance along
        // the ray, which holds for a direction of unit length.
        var along = origin + dir * (Vector3.Dot(world - origin, dir));

        Assert.True(Vector3.Distance(along, world) < 1e-2f, $"ray misses the point by {Vector3.Distance(along, world)}");
        // This test sets no screen size and so runs on the runtime's default width.
        Assert.Equal(540, s.Width);
    }
}
