using Managers;
using Ripsaw.Engine;

/// <summary>
/// The start-up scene's one job: have the match flow move the saved game scene on to the next town of the catalogue
/// (0, 1, 0, … with the two towns, saved at once), give the surviving grass the next town's look, and load that
/// town's scene.
/// </summary>
public sealed class AutoShowGameScene : Component
{
    protected override void OnStart()
    {
        var scene = Ui.MatchFlow.Of(Runtime).NextTown(Runtime, TownCatalogue.Of(Runtime));
        var grass = GrassManager.I;
        if (grass is not null && grass.IsGrassLoaded()) grass.UpdateGrassMaterial();
        Runtime.Scenes.LoadScene(scene);
    }
}
