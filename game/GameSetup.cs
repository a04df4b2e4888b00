using Ripsaw.Engine;

/// <summary>Installs the game into a runtime: layers, collisions and scenes.</summary>
public static class GameSetup
{
    public const int StartupScene = 0;
    public const int SandboxScene = 1;

    public static void Install(Runtime runtime)
    {
        runtime.MakeCurrent();
        GameLayers.Define(runtime.Layers);
        GameLayers.ConfigureCollisions(runtime.Physics.Layers);
        GameSounds.Of(runtime).MakeAll();
        runtime.Scenes.Register(StartupScene, "Startup", _ => runtime.Scenes.LoadScene(SandboxScene));
        runtime.Scenes.Register(SandboxScene, "Sandbox", _ => global::SandboxScene.Build(runtime, GameContent.Of(runtime)));
    }
}
