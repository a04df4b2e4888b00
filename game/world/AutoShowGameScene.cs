using Managers;
using Ripsaw.Engine;

/// <summary>
/// The start-up scene's one job: flip the saved game scene between 0 and 1, save at once, give the surviving grass
/// the next town's look, and load that town (build index game scene + 1).
/// </summary>
public sealed class AutoShowGameScene : Component
{
    protected override void OnStart()
    {
        var gameScene = SaveManager.I.GameScene;
        gameScene.Add(1);
        // A stored value outside 0..1 (edited by hand, or wrapped past the largest integer) starts over at 0.
        if (gameScene.Get() is > 1 or < 0) gameScene.Set(0);
        Runtime.Settings.Save();
        var grass = GrassManager.I;
        if (grass is not null && grass.IsGrassLoaded()) grass.UpdateGrassMaterial();
        Runtime.Scenes.LoadScene(gameScene.Get() + 1);
    }
}
