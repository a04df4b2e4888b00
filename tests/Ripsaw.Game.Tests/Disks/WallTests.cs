/*
 * Steers a disk into a border wall for 300 steps, at two angles and two sizes, and fails if its
 * centre ever gets past the wall's near face.
 */
using System.Numerics;
using Ripsaw.Engine;

namespace Ripsaw.Game.Tests.Disks;

public class WallTests
{
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0f, 1f, 3.4f)]
    public void A_disk_grinding_a_wall_is_pushed_back_and_never_passes_through(float x, float z, float size)
    {
        using var f = new DiskFixture(bots: new Vector3(8f, 0f, -2f));
        var bot = f.Bots[0];
        bot.Size = size;
        bot.UpdateColliderSize();
        SandboxScene.Block("Wall", GameLayers.Border, new Vector3(0f, 0.7f, 5f), new Vector3(30f, 1.4f, 1f), Color.White);
        f.Test.Step(2);
        // Keeps the furthest z of the whole run, so a disk that slips through and comes back still
        // fails.
        var deepest = float.MinValue;
        for (var i = 0; i < 300; i++)
        {
            bot.SetMoveDirection(Vector3.Normalize(new Vector3(x, 0f, z)));
            f.Test.Step(1);
            deepest = MathF.Max(deepest, bot.Transform.Position.Z);
        }
        // The wall is centred at z = 5 and 1 deep, so its near face lies at 5 - 0.5 = 4.5.
        Assert.True(deepest < 4.5f, $"the disk's centre reached z = {deepest}, past the wall's face at 4.5");
        Assert.True(bot.GetHeat() > 0f || bot.IsMovementBlocked || deepest > 3f);
    }
}
