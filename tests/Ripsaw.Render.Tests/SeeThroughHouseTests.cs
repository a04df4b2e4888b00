/*
 * Draws one scene three times, with the house see-through, opaque and absent, and compares the
 * pixels around the player's disk. The house-free capture is the reference for both others, so the
 * order matters: each capture needs the scene state left by the one before. ScreenPicture reads
 * the frames back, and its box-limited MeanDifference yields the two numbers that the assertions
 * compare.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

/// <summary>A big house between the camera and the player's disk: see-through, the disk reads through it.</summary>
[Collection(WindowCollection.Name)]
public sealed class SeeThroughHouseTests
{
    [DisplayFact]
    public void The_disk_behind_a_see_through_house_looks_almost_as_if_the_house_were_not_there()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 2, Headless = false });
        using var errors = new ErrorWatch(runtime);
        runtime.MakeCurrent();
        GameLayers.Define(runtime.Layers);
        GameLayers.ConfigureCollisions(runtime.Physics.Layers);
        var content = GameContent.Of(runtime);
        SandboxScene.Light();
        SandboxScene.Ground(60f, Color.FromHex("#7FD36B"));
        var player = SandboxScene.SpawnDisk(runtime, content, Vector3.Zero, isPlayer: true);
        var house = runtime.Instantiate(content.Scenery.Get(SceneryTemplates.HouseLarge), null, new Vector3(0f, 0f, -3.4f));
        var rig = SandboxScene.FollowCameraRig(player.Transform);
        // A low camera, so that the house stands between it and the disk.
        rig.xRotation = 58f;
        var seeThrough = rig.GetComponent<SeeThroughObjects>()!;
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, VSync = false, Audio = false, FixedDelta = 1f / 60f });
        host.Open();
        // Half a second at 1/60 s a frame passes before the first capture, and the assertion after
        // it proves that a house was really picked for see-through.
        for (var i = 0; i < 30; i++) host.StepOnce();
        var transparent = ScreenPicture.Capture("see-through-house");
        Assert.NotNull(seeThrough.SeeThroughHouse);

        // The component is disabled before the materials are swapped, so that it does not go on
        // managing the house while the opaque picture is taken.
        seeThrough.Enabled = false;
        house.GetComponent<HouseCollapse>()!.MeshRenderers.ForEach(r => r.SharedMaterial = LitMaterials.Of(runtime).White);
        for (var i = 0; i < 3; i++) host.StepOnce();
        var opaque = ScreenPicture.Capture("opaque-house");
        house.SetActive(false);
        for (var i = 0; i < 3; i++) host.StepOnce();
        var without = ScreenPicture.Capture("no-house");

        // The disk's screen position is taken once and serves all three pictures, which holds only
        // while neither camera nor player moves between them.
        var disk = Camera.Main!.WorldToScreenPoint(player.Transform.Position);
        var (x, y) = ((int)disk.X, (int)disk.Y);
        // The box is 80 by 80 pixels around the disk, and the result is a mean per colour channel
        // on the 0 to 255 scale.
        var hidden = opaque.MeanDifference(without, x - 40, y - 40, x + 40, y + 40);
        var through = transparent.MeanDifference(without, x - 40, y - 40, x + 40, y + 40);
        // This guards the next check: if the opaque house did not cover the disk, the ratio would
        // prove nothing. With hidden at 40, for example, through must stay below 24.
        Assert.True(hidden > 25, $"the opaque house should hide the disk (difference {hidden:F1})");
        Assert.True(through < hidden * 0.6, $"see-through {through:F1} against opaque {hidden:F1}");
    }
}
