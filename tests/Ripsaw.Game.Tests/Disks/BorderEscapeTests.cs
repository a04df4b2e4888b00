using System.Numerics;
using Managers;
using Ripsaw.Engine.Physics;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Disks;

/// <summary>
/// The player's disk, at each grow stage, held against each wall and each corner of a scene's border: it grinds,
/// throws sparks and is pushed back, and its centre never passes the border's inner face.
/// </summary>
public class BorderEscapeTests
{
    public const float DriveSeconds = 10f;

    /// <summary>A scene by build index and the inner faces of its border (a square around the origin).</summary>
    public sealed record Arena(int Scene, float Inner);

    private static readonly Arena Sandbox = new(GameSetup.SandboxScene, SandboxScene.HalfSize - 1f);

    // Wall or corner: the direction held, and where the disk starts (as a share of the inner half size): walls from
    // the middle, along the roads, and corners from the open lawn the town leaves free near them.
    public static TheoryData<string, int, float, float, float, float> Cases()
    {
        var data = new TheoryData<string, int, float, float, float, float>();
        var targets = new (float Hx, float Hz, float Sx, float Sz)[]
        {
            (0f, 1f, 0f, 0f), (0f, -1f, 0f, 0f), (1f, 0f, 0f, 0f), (-1f, 0f, 0f, 0f),
            (-1f, 1f, -0.7f, 0.7f), (1f, 1f, 0.7f, 0.7f), (-1f, -1f, -0.7f, -0.7f), (1f, -1f, 0.7f, -0.7f),
        };
        for (var stage = 0; stage < DiskTuning.CreateGrowStages().Length; stage++)
        {
            foreach (var (hx, hz, sx, sz) in targets) data.Add("sandbox", stage, hx, hz, sx, sz);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_disk_driven_into_the_border_stays_inside(string scene, int stage, float hx, float hz, float sx, float sz)
    {
        var arena = ArenaOf(scene);
        using var t = Load(arena);
        var player = PlayerAt(t, stage, new Vector3(sx * arena.Inner, 0f, sz * arena.Inner));
        Hold(t, hx, hz);
        var reach = 0f;
        var track = new Track();
        for (var frame = 0; frame < DriveSeconds / TestRuntime.FrameDelta; frame++)
        {
            t.Step(1);
            var p = track.Add(player);
            // How near the disk's rim came to the border along each held axis.
            var along = MathF.Min(hx == 0f ? float.MaxValue : p.X * hx, hz == 0f ? float.MaxValue : p.Z * hz);
            reach = MathF.Max(reach, along + player.Size * 0.5f);
        }
        Assert.True(reach > arena.Inner - 1f, $"the disk never reached the border: its rim came to {reach}");
        track.AssertInside(player, arena);
    }

    // Growing makes the saw reach into the wall it grinds at once, deeper than the wall is thick at the top stages.
    [Theory]
    [InlineData("sandbox", 1)]
    [InlineData("sandbox", 3)]
    [InlineData("sandbox", 4)]
    [InlineData("sandbox", 5)]
    public void A_disk_that_grows_while_grinding_the_border_stays_inside(string scene, int stage)
    {
        var arena = ArenaOf(scene);
        using var t = Load(arena);
        var player = PlayerAt(t, stage - 1, new Vector3(-arena.Inner * 0.7f, 0f, arena.Inner * 0.7f));
        Hold(t, -1f, 0f);
        var track = new Track();
        var grown = false;
        for (var frame = 0; frame < DriveSeconds / TestRuntime.FrameDelta; frame++)
        {
            t.Step(1);
            var p = track.Add(player);
            if (!grown && !player.IsMovementBlocked && p.X - player.Size * 0.5f < -arena.Inner + 0.05f)
            {
                player.AddSize(player.GrowStages[stage].Points);
                grown = true;
            }
        }
        Assert.True(grown, "the disk never reached the wall");
        Assert.Equal(stage, player.CurrentStageIndex);
        track.AssertInside(player, arena);
    }

    private static Arena ArenaOf(string scene) => scene switch
    {
        _ => Sandbox,
    };

    private static TestRuntime Load(Arena arena)
    {
        var t = new TestRuntime(seed: 5);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(arena.Scene);
        t.Step(2);
        Ui.UiManager.I!.Open(Ui.WindowType.InGame);
        return t;
    }

    private static Disk PlayerAt(TestRuntime t, int stage, Vector3 position)
    {
        var player = DiskManager.GetItems().Single(d => d.IsPlayer);
        for (var i = 1; i <= stage; i++) player.AddSize(player.GrowStages[i].Points);
        Assert.Equal(stage, player.CurrentStageIndex);
        player.Transform.Position = position;
        player.GetComponent<RigidBody>()!.Teleport();
        return player;
    }

    private static void Hold(TestRuntime t, float horizontal, float vertical) => t.Host.BeforeFrame = _ =>
    {
        t.Runtime.Input.SetAxis("Horizontal", horizontal);
        t.Runtime.Input.SetAxis("Vertical", vertical);
    };

    private sealed class Track
    {
        private float _farthest = float.MinValue;
        private float _lowest = float.MaxValue;

        public Vector3 Add(Disk disk)
        {
            var p = disk.Transform.Position;
            _farthest = MathF.Max(_farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            _lowest = MathF.Min(_lowest, p.Y);
            return p;
        }

        public void AssertInside(Disk disk, Arena arena)
        {
            Assert.True(disk.IsAlive);
            Assert.True(_farthest < arena.Inner,
                $"the disk's centre reached {_farthest}, past the border's inner face at {arena.Inner}");
            Assert.True(_lowest > -0.5f, $"the disk fell off the ground to y = {_lowest}");
        }
    }
}
