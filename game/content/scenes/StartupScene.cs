using Ripsaw.Engine;

/// <summary>The start-up scene: it only picks the next town and loads it.</summary>
public static class StartupScene
{
    public static void Build() => new SceneObject("Auto Show Game Scene").AddComponent<AutoShowGameScene>();
}
