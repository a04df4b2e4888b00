using Ripsaw.Engine;

/// <summary>Installs the game into a runtime: layers, collisions and scenes (one per town of the catalogue).</summary>
public static class GameSetup
{
    public const int StartupScene = 0;

    /// <summary>The summer town's scene, the first of <see cref="TownCatalogue.Standard"/>.</summary>
    public const int FirstTownScene = 1;

    /// <summary>The autumn town's scene, the second of <see cref="TownCatalogue.Standard"/>.</summary>
    public const int SecondTownScene = 2;

    /// <summary>A small debug town with a hundred-points key; reachable only with --scene.</summary>
    public const int SandboxScene = 3;

    /// <summary>
    /// Delayed calls made ahead for cuts and knocks: a first visit to a town knocks a hundred tufts a second, each
    /// waiting eight seconds to stand again.
    /// </summary>
    public const int ScheduledCalls = 4096;

    /// <summary>Components made ahead for the fragments of the saws broken in a match.</summary>
    public const int FragmentSpares = 512;

    /// <summary>Rigid bodies made ahead for the pieces and tufts a match sets moving.</summary>
    public const int RigidBodySpares = 16384;

    public static void Install(Runtime runtime)
    {
        runtime.MakeCurrent();
        GameLayers.Define(runtime.Layers);
        GameLayers.ConfigureCollisions(runtime.Physics.Layers);
        // Ten thousand standing tufts that never move: the disks find them through the physics world's grid.
        runtime.Physics.TriggerGridLayers = 1 << GameLayers.Grass;
        // Cuts and knocks schedule their delayed steps from reused calls: enough for a busy lawn, made up front.
        runtime.Tweens.ReserveScheduled(ScheduledCalls);
        // A match sets some five thousand pieces loose and knocks up to every tuft, each getting a rigid body: they
        // are made here and after each scene load, never in a match frame.
        runtime.ComponentSpares.Keep<Ripsaw.Engine.Physics.RigidBody>(RigidBodySpares);
        runtime.Physics.ReserveSpareBodies(Ripsaw.Engine.Physics.PhysicsWorld.SpareBodyLimit);
        // A broken saw's fragments: a box, a piece, a mesh and its renderer each, a few hundred a match.
        runtime.ComponentSpares.Keep<Ripsaw.Engine.Physics.BoxCollider>(FragmentSpares);
        runtime.ComponentSpares.Keep<Ripsaw.Engine.Demolition.DemolitionBody>(FragmentSpares);
        runtime.ComponentSpares.Keep<Ripsaw.Engine.Rendering.MeshFilter>(FragmentSpares);
        runtime.ComponentSpares.Keep<Ripsaw.Engine.Rendering.MeshRenderer>(FragmentSpares);
        Ripsaw.Engine.Ui.FontGlyphs.Of(runtime).Add(Ui.ThreatMarks.Glyphs);
        GameSounds.Of(runtime).MakeAll();
        Replays.MatchReplay.Install(runtime);
        runtime.Scenes.Register(StartupScene, "Startup", _ =>
        {
            TownScene.PrepareGround(runtime);
            global::StartupScene.Build();
        });
        foreach (var town in TownCatalogue.Of(runtime).Towns)
        {
            runtime.Scenes.Register(town.SceneIndex, town.Look.Name, _ => BuildTown(runtime, town.Look));
        }
        runtime.Scenes.Register(SandboxScene, "Sandbox", _ => global::SandboxScene.Build(runtime, GameContent.Of(runtime)));
    }

    /// <summary>
    /// Loads the towns' placement records; returns why they cannot be used, or null. A town scene whose records
    /// failed shows the reason instead of a town.
    /// </summary>
    public static string? LoadTownData(Runtime runtime) => TownData.Of(runtime).Error;

    /// <summary>As <see cref="LoadTownData(Runtime)"/>, with the shipped file read on a worker by <see cref="TownData.StartReading"/>.</summary>
    public static string? LoadTownData(Runtime runtime, Task<PlacementFileData> reading) => TownData.Of(runtime, reading).Error;

    private static void BuildTown(Runtime runtime, TownLook look)
    {
        Records.DailyMatch.Of(runtime).BeginTown(runtime);
        if (TownData.Of(runtime).Error is { } error)
        {
            DataErrorScene.Build(error);
            return;
        }
        TownScene.Build(runtime, GameContent.Of(runtime), look);
    }
}
