using Managers;
using Ripsaw.Engine;

/// <summary>
/// The start-up scene's one job: move the saved game scene on to the next town of the catalogue (0, 1, 0, … with
/// the two towns), save at once, give the surviving grass the next town's look, and load that town's scene.
/// </summary>
public sealed class AutoShowGameScene : Component
{
    protected override void OnStart()
    {
        var towns = TownCatalogue.Of(Runtime);
        var gameScene = SaveManager.I.GameScene;
        // An armed daily match goes to the day's town; the towns follow on from there.
        if (Records.DailyMatch.Of(Runtime).Pending is { } day) gameScene.Set(Records.DailyMatch.TownFor(day, towns.Count));
        else gameScene.Add(1);
        // Past the last town, or a stored value out of range (edited by hand, or wrapped past the largest integer),
        // starts over at the first.
        if (!towns.IsTown(gameScene.Get())) gameScene.Set(0);
        Runtime.Settings.Save();
        var grass = GrassManager.I;
        if (grass is not null && grass.IsGrassLoaded()) grass.UpdateGrassMaterial();
        Runtime.Scenes.LoadScene(towns[gameScene.Get()].SceneIndex);
    }
}
