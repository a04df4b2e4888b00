using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;

namespace Ripsaw.Game.Tests.Startup;

public sealed class CodeWarmUpTests
{
    /// <summary>
    /// Every method of the engine and the game that can be prepared is, none fails, and the workers that share the
    /// types prepare exactly what one thread does (none lost or taken twice).
    /// </summary>
    [Fact]
    public async Task The_workers_prepare_every_method_of_the_game_once_and_none_fails()
    {
        var assemblies = new[] { typeof(Runtime).Assembly, typeof(GameSetup).Assembly };
        var alone = CodeWarmUp.Run(assemblies);
        var shared = await CodeWarmUp.Start(assemblies).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, alone.Failed);
        Assert.True(alone.Prepared > 1000, $"only {alone.Prepared} methods prepared");
        Assert.Equal(alone, shared);
    }
}
