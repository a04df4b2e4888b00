using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Disks;

/// <summary>
/// A scene with a square border around the origin, loaded with the player's disk alone: the inner faces of the
/// border, the road a disk takes to a wall (its distance from the middle) and where it starts for a corner.
/// </summary>
public sealed record BorderArena(int Scene, float Inner, float Lane, float CornerStart)
{
    public static readonly BorderArena Sandbox = new(GameSetup.SandboxScene, SandboxScene.HalfSize - 1f, 0f, SandboxScene.HalfSize - 6f);

    public static readonly BorderArena SummerTown =
        new(GameSetup.FirstTownScene, TownGrid.HalfSize, TownGrid.RoadLines[2], TownGrid.HalfSize - 5f);

    public static readonly BorderArena AutumnTown =
        new(GameSetup.SecondTownScene, TownGrid.HalfSize, TownGrid.RoadLines[2], TownGrid.HalfSize - 5f);

    /// <summary>Each wall, held straight at along a road, and each corner, held diagonally at.</summary>
    public static readonly (float X, float Z)[] Held =
        [(0f, 1f), (0f, -1f), (1f, 0f), (-1f, 0f), (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f)];

    /// <summary>Corners are kept clear of scenery this far around, so that a small disk gets there too.</summary>
    public const float CornerClearing = 20f;

    public Vector3 StartFor(float hx, float hz) =>
        hx != 0f && hz != 0f
            ? new Vector3(hx * CornerStart, 0f, hz * CornerStart)
            : new Vector3(hz != 0f ? Lane : 0f, 0f, hx != 0f ? Lane : 0f);

    /// <summary>Loads the scene until its match runs, with the bots switched off (a bot that grew could eat the disk).</summary>
    public TestRuntime Load()
    {
        var t = new TestRuntime(seed: 5);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(Scene);
        Assert.True(t.StepUntil(() => Ui.UiManager.I is { Current: Ui.WindowType.Main }, 3000), "the town never finished loading");
        Ui.UiManager.I!.Open(Ui.WindowType.InGame);
        Assert.True(Ui.UiManager.I.IsGameStarted, "the match never started");
        foreach (var bot in DiskManager.GetItems().Where(d => !d.IsPlayer).ToList()) bot.SceneObject.SetActive(false);
        foreach (var item in GrowItemManager.GetItems().ToList())
        {
            var p = item.Transform.Position;
            if (MathF.Abs(p.X) > Inner - CornerClearing && MathF.Abs(p.Z) > Inner - CornerClearing) item.SceneObject.Destroy();
        }
        t.Step(1);
        return t;
    }

    public static Disk Player(int stage)
    {
        var player = DiskManager.GetItems().Single(d => d.IsPlayer);
        for (var i = player.CurrentStageIndex + 1; i <= stage; i++) player.AddSize(player.GrowStages[i].Points);
        Assert.Equal(stage, player.CurrentStageIndex);
        return player;
    }

    /// <summary>Waits for a running push to end with the stick let go, then puts the disk at a new place.</summary>
    public static void Place(TestRuntime t, Disk disk, Vector3 position)
    {
        Hold(t, 0f, 0f);
        t.StepUntil(() => !disk.IsMovementBlocked, 100);
        disk.Transform.Position = position;
        disk.GetComponent<RigidBody>()!.Teleport();
        t.Step(1);
    }

    public static void Hold(TestRuntime t, float horizontal, float vertical) => t.Host.BeforeFrame = _ =>
    {
        t.Runtime.Input.SetAxis("Horizontal", horizontal);
        t.Runtime.Input.SetAxis("Vertical", vertical);
    };

    /// <summary>Where the disk went: its farthest centre from the middle on either axis, and its lowest height.</summary>
    public sealed class Track
    {
        public float Farthest { get; private set; } = float.MinValue;
        public float Lowest { get; private set; } = float.MaxValue;

        public Vector3 Add(Disk disk)
        {
            var p = disk.Transform.Position;
            Farthest = MathF.Max(Farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            Lowest = MathF.Min(Lowest, p.Y);
            return p;
        }

        public void AssertInside(Disk disk, BorderArena arena, string what)
        {
            Assert.True(disk.IsAlive, $"{what}: the disk died");
            Assert.True(Farthest < arena.Inner,
                $"{what}: the disk's centre reached {Farthest}, past the border's inner face at {arena.Inner}");
            Assert.True(Lowest > -0.5f, $"{what}: the disk fell off the ground to y = {Lowest}");
        }
    }
}
