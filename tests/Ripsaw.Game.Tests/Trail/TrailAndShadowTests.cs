/*
 * Drives a disk through a headless DiskWorld and checks the two visuals that hang on it: its trail
 * and its round shadow. The trail tests grow, kill and revive the disk, then read the renderer's
 * width and gradient. The shadow tests build worlds without the usual ground, so that
 * DiskOverFloor alone decides what the shadow's ray can meet. Physics and component updates happen
 * in Step, so the shadow tests step the world before they read the shadow's state.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.Trail;

public class TrailAndShadowTests
{
    [Fact]
    public void The_trail_is_as_wide_as_the_disk_scaled_down_and_follows_every_size_change()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        var trail = disk.SceneObject.GetComponentInChildren<TrailRenderer>()!;
        Assert.Equal(0.752f, trail.StartWidth, 5);
        w.Step();
        disk.GrowStages[1].Scale = 3f;

        // The width follows at once, with no step between: 0.752 × 3 = 2.256.
        disk.AddSize(disk.GrowStages[1].Points);
        Assert.Equal(2.256f, trail.StartWidth, 5);

        // The disk needs somewhere to come back to, so the point exists before the death. Coming
        // back drops the growth, and the width returns to 0.752.
        w.ResurrectionPoint(Vector3.Zero);
        disk.Death();
        disk.Resurrect();
        Assert.Equal(0.752f, trail.StartWidth, 5);
    }

    [Fact]
    public void The_trail_takes_the_disks_colour_in_its_first_two_colour_keys_and_keeps_the_rest_of_its_gradient()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        var trail = disk.SceneObject.GetComponentInChildren<TrailRenderer>()!;
        var gradient = trail.ColorGradient;
        var mid = new GradientColorKey(Color.Blue, 0.5f);
        // Three keys at odd times tell replaced keys from kept ones: black at 0.2 and blue at 0.5
        // must give way, red at 0.9 must stay.
        gradient.SetKeys([new GradientColorKey(Color.Black, 0.2f), mid, new GradientColorKey(Color.Red, 0.9f)],
            [new GradientAlphaKey(0.7f, 0f), new GradientAlphaKey(0.1f, 1f)]);
        trail.ColorGradient = gradient;

        w.Step();

        var keys = trail.ColorGradient.ColorKeys;
        Assert.Equal(new GradientColorKey(disk.Color, 0f), keys[0]);
        Assert.Equal(new GradientColorKey(disk.Color, 1f), keys[1]);
        Assert.Equal(new GradientColorKey(Color.Red, 0.9f), keys[2]);
        Assert.Equal([new GradientAlphaKey(0.7f, 0f), new GradientAlphaKey(0.1f, 1f)], trail.ColorGradient.AlphaKeys);
        Assert.NotEqual(Color.White, disk.Color);
    }

    /// <summary>
    /// A disk standing at height 0 over a floor on the layer "Default" (the disk follows only "Ground", so it stays
    /// where it is) and a shadow that looks for that floor, one unit above the disk over three.
    /// </summary>
    private static (Disk Disk, RoundShadow Shadow) DiskOverFloor(DiskWorld w, float? floorTop)
    {
        if (floorTop is { } top)
        {
            var floor = new SceneObject("Floor") { Layer = 0 };
            // The box is one unit high and centred on its position, so half a unit below the
            // wanted top puts its upper face exactly there.
            floor.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
        }
        var disk = w.SpawnDisk(Vector3.Zero);
        var shadow = disk.GetComponent<RoundShadow>()!;
        shadow.GroundLayer = 1 << 0;
        return (disk, shadow);
    }

    /// <summary>
    /// The intensity falls in a straight line, 0.275 for each unit of height. At 1.9 units that is
    /// 0.75 - 0.275 × 1.9 = 0.2275.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(-1f, 0.475f)]
    [InlineData(-1.9f, 0.2275f)]
    public void The_shadow_is_darkest_on_the_ground_and_fades_with_the_height_above_it(float floorTop, float intensity)
    {
        using var w = new DiskWorld(ground: false);
        var (disk, shadow) = DiskOverFloor(w, floorTop);
        w.Step(2);

        Assert.True(shadow.ShadowTransform.SceneObject.ActiveSelf);
        Assert.Null(shadow.ShadowTransform.Parent);
        Assert.Equal(intensity, shadow.ShadowMaterial.GetFloat(RoundShadow.ShadowIntensity), 4);
        var p = shadow.ShadowTransform.Position;
        Assert.Equal(floorTop + 0.02f, p.Y, 4);
        Assert.Equal(new Vector3(2f), shadow.ShadowTransform.LocalScale);
        Assert.Equal(0f, disk.Transform.Position.Y);
    }

    /// <summary>
    /// The ray starts at height 1 and is three long, so it ends at -2. A floor at -2.5 is out of
    /// reach, and null builds no floor.
    /// </summary>
    [Theory]
    [InlineData(-2.5f)]
    [InlineData(null)]
    public void There_is_no_shadow_over_a_hole_deeper_than_the_ray(float? floorTop)
    {
        using var w = new DiskWorld(ground: false);
        var (_, shadow) = DiskOverFloor(w, floorTop);

        w.Step(2);

        Assert.False(shadow.ShadowTransform.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_shadow_hides_while_the_disk_is_switched_off_and_grows_with_it()
    {
        using var w = new DiskWorld(ground: false);
        var (disk, shadow) = DiskOverFloor(w, 0f);
        w.Step(2);

        disk.Enabled = false;
        shadow.Enabled = false;
        w.Step();
        Assert.False(shadow.ShadowTransform.SceneObject.ActiveSelf);

        disk.Enabled = true;
        shadow.Enabled = true;
        w.Step();
        Assert.True(shadow.ShadowTransform.SceneObject.ActiveSelf);

        // No step follows, so the shadow's scale has to change within AddSize itself.
        disk.AddSize(disk.GrowStages[1].Points);
        Assert.Equal(new Vector3(2f * disk.GrowStages[1].Scale), shadow.ShadowTransform.LocalScale);
    }
}
