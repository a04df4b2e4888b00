using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Flow;

public class DeterminismTests
{
    private static string Play(int seed)
    {
        using var t = new TestRuntime(seed);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        var angle = 0f;
        t.Host.BeforeFrame = _ =>
        {
            // Enter on the main menu starts the count-down into the match.
            t.Runtime.Input.SetKey(Ripsaw.Engine.Input.Key.Enter, Ui.UiManager.I?.Current == Ui.WindowType.Main);
            angle += 0.02f;
            t.Runtime.Input.SetAxis("Horizontal", MathF.Cos(angle));
            t.Runtime.Input.SetAxis("Vertical", MathF.Sin(angle * 0.7f));
        };
        t.Step(900);
        Assert.True(Ui.UiManager.I!.IsGameStarted);
        var disks = Managers.DiskManager.GetItems();
        return string.Join(";", disks.Select(d =>
            $"{d.Name}|{d.Color}|{d.Score}|{d.Size}|{d.Transform.Position.X:F4},{d.Transform.Position.Z:F4}"));
    }

    [Fact]
    public void The_same_seed_and_input_replay_the_same_match()
    {
        var first = Play(77);
        Assert.Equal(first, Play(77));
        Assert.Contains("Player", first);
    }
}
