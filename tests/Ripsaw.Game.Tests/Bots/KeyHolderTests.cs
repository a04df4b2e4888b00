/*
 * Runs a key-holding driver on a player disk inside a closed square arena and tallies, frame by
 * frame, what it holds down and where the disk gets to. The tallies are judged after 1800 frames
 * of driving; opening another window must then make it release the keys.
 */
using System.Numerics;
using Ai;
using Ripsaw.Engine.Input;
using Ui;

namespace Ripsaw.Game.Tests.Bots;

public class KeyHolderTests
{
    [Fact]
    public void Drives_straight_at_full_stick_turns_at_walls_and_after_a_few_seconds_and_lets_go_outside_the_match()
    {
        using var world = new BotWorld();
        const float half = 9f;
        // The walls are 2 thick and centred at 10, which puts their inner faces at 9; a length of
        // 22 lets them overlap at the corners and leaves no gap.
        world.Wall(new Vector3(0f, 0.8f, half + 1f), new Vector3(2f * half + 4f, 1.6f, 2f));
        world.Wall(new Vector3(0f, 0.8f, -half - 1f), new Vector3(2f * half + 4f, 1.6f, 2f));
        world.Wall(new Vector3(half + 1f, 0.8f, 0f), new Vector3(2f, 1.6f, 2f * half + 4f));
        world.Wall(new Vector3(-half - 1f, 0.8f, 0f), new Vector3(2f, 1.6f, 2f * half + 4f));
        var player = world.World.SpawnDisk(Vector3.Zero, player: true);
        var keys = KeyHolder.Attach(player.SceneObject);
        world.Step(2);
        world.StartMatch();
        world.Step(2);

        var input = world.Runtime.Input;
        var pushedFrames = 0;
        var quadrants = new HashSet<(bool, bool)>();
        var fullStickFrames = 0;
        var frames = 0;
        var runs = new HashSet<int>();
        // Fifteen spans of 120 frames make 1800 frames; the position is checked against the walls
        // only at the end of a span.
        for (var span = 0; span < 15; span++)
        {
            for (var f = 0; f < 120; f++)
            {
                world.Step();
                frames++;
                if (input.RawAxes.Length() >= 0.99f) fullStickFrames++;
                runs.Add(keys.Direction);
                if (player.IsMovementBlocked) pushedFrames++;
                quadrants.Add((player.Transform.Position.X > 0f, player.Transform.Position.Z > 0f));
            }
            var to = player.Transform.Position;
            Assert.InRange(MathF.Abs(to.X), 0f, half);
            Assert.InRange(MathF.Abs(to.Z), 0f, half);
        }
        Assert.Equal(frames, fullStickFrames);
        Assert.True(keys.WallTurns >= 3, $"{keys.WallTurns} turns at walls");
        Assert.True(keys.TimedTurns >= 1, $"{keys.TimedTurns} turns by the clock");
        Assert.True(runs.Count >= 4, $"{runs.Count} key directions held");
        // A disk that went on pressing into a wall would be thrown back from it most of the time.
        Assert.True(pushedFrames < 0.35f * frames, $"pushed back {pushedFrames} of {frames} frames");
        // The signs of X and Z make four quarters, so the disk must have roamed through all of
        // them rather than shuttled along one side.
        Assert.Equal(4, quadrants.Count);

        world.Ui.Open(WindowType.Death);
        world.Step(2);
        Assert.False(input.GetKey(Key.Left) || input.GetKey(Key.Right) || input.GetKey(Key.Up) || input.GetKey(Key.Down));
    }
}
