using Ripsaw.Engine;

/// <summary>Installs the game into a runtime: layers, scenes and the run-wide single instances.</summary>
public static class GameSetup
{
    public const int StartupScene = 0;

    public static void Install(Runtime runtime)
    {
        runtime.Scenes.Register(StartupScene, "Startup", _ => { });
    }
}
