using System.Numerics;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Disks;

/// <summary>
/// The player's disk, at each grow stage, held against each wall and each corner of a scene's border for ten
/// seconds: it grinds, throws sparks and is pushed back, and its centre never passes the border's inner face.
/// Each scene, and in the towns each half of the stages, is its own class, so that they run side by side.
/// </summary>
public abstract class BorderEscapeTests
{
    public const float DriveSeconds = 10f;

    protected abstract BorderArena Arena { get; }

    /// <summary>The stages this class drives, and those it grows into against a wall.</summary>
    protected abstract int[] Stages { get; }
    protected abstract int[] GrowingInto { get; }

    [Fact]
    public void A_disk_driven_into_each_wall_and_corner_stays_inside()
    {
        foreach (var stage in Stages) DriveIntoTheBorder(stage);
    }

    [Fact]
    public void A_disk_that_grows_while_grinding_the_border_stays_inside()
    {
        foreach (var stage in GrowingInto) GrowAgainstTheBorder(stage);
    }

    private void DriveIntoTheBorder(int stage)
    {
        var arena = Arena;
        using var t = arena.Load();
        var player = BorderArena.Player(stage);
        foreach (var (hx, hz) in BorderArena.Held)
        {
            var what = $"stage {stage} held at ({hx}, {hz})";
            BorderArena.Place(t, player, arena.StartFor(hx, hz));
            BorderArena.Hold(t, hx, hz);
            // How near the disk's rim came to the border along each held axis; a corner's two walls both count.
            var reach = new Vector2(hx == 0f ? float.MaxValue : 0f, hz == 0f ? float.MaxValue : 0f);
            var track = new BorderArena.Track();
            for (var frame = 0; frame < DriveSeconds / TestRuntime.FrameDelta; frame++)
            {
                t.Step(1);
                var p = track.Add(player);
                if (hx != 0f) reach.X = MathF.Max(reach.X, p.X * hx + player.Size * 0.5f);
                if (hz != 0f) reach.Y = MathF.Max(reach.Y, p.Z * hz + player.Size * 0.5f);
            }
            // In a corner a push away from the first wall met can slide a large disk along it, away from the
            // other: reaching either wall counts.
            var nearest = hx != 0f && hz != 0f ? MathF.Max(reach.X, reach.Y) : MathF.Min(reach.X, reach.Y);
            Assert.True(nearest > arena.Inner - 1f, $"{what}: the disk never reached the border; its rim came to {nearest}");
            track.AssertInside(player, arena, what);
        }
    }

    // Growing makes the saw reach into the wall it grinds at once, at the top stages deeper than a wall is thick.
    private void GrowAgainstTheBorder(int stage)
    {
        var arena = Arena;
        using var t = arena.Load();
        var player = BorderArena.Player(stage - 1);
        BorderArena.Place(t, player, new Vector3(-arena.Inner + 6f, 0f, arena.Lane));
        BorderArena.Hold(t, -1f, 0f);
        var track = new BorderArena.Track();
        var grown = false;
        for (var frame = 0; frame < DriveSeconds / 2f / TestRuntime.FrameDelta; frame++)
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
        track.AssertInside(player, arena, $"grown to stage {stage}");
    }
}

public class SandboxBorderEscapeTests : BorderEscapeTests
{
    protected override BorderArena Arena => BorderArena.Sandbox;
    protected override int[] Stages => [0, 1, 2, 3, 4, 5];
    protected override int[] GrowingInto => [1, 3, 4, 5];
}

public class SummerTownSmallStageBorderEscapeTests : BorderEscapeTests
{
    protected override BorderArena Arena => BorderArena.SummerTown;
    protected override int[] Stages => [0, 1, 2];
    protected override int[] GrowingInto => [1];
}

public class SummerTownLargeStageBorderEscapeTests : BorderEscapeTests
{
    protected override BorderArena Arena => BorderArena.SummerTown;
    protected override int[] Stages => [3, 4, 5];
    protected override int[] GrowingInto => [4, 5];
}

public class AutumnTownSmallStageBorderEscapeTests : BorderEscapeTests
{
    protected override BorderArena Arena => BorderArena.AutumnTown;
    protected override int[] Stages => [0, 1, 2];
    protected override int[] GrowingInto => [1];
}

public class AutumnTownLargeStageBorderEscapeTests : BorderEscapeTests
{
    protected override BorderArena Arena => BorderArena.AutumnTown;
    protected override int[] Stages => [3, 4, 5];
    protected override int[] GrowingInto => [4, 5];
}
