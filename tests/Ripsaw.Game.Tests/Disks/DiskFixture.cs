/*
 * Builds a small sandbox scene that disk tests can step by hand. The constructor registers a scene
 * whose callback creates the objects, loads it at once and steps one frame, so Player, Camera and
 * Bots are filled by the time it returns. Disposing the fixture disposes its TestRuntime.
 */
using System.Numerics;
using Player;
using Ripsaw.Engine;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Disks;

/// <summary>A headless sandbox: ground (optional), the player's disk at the origin, the game's windows (the match open),
/// the camera rig.</summary>
public sealed class DiskFixture : IDisposable
{
    public DiskFixture(bool ground = true, bool startMatch = true, params Vector3[] bots)
    {
        Test = new TestRuntime();
        var runtime = Test.Runtime;
        GameSetup.Install(runtime);
        var content = GameContent.Of(runtime);
        runtime.Scenes.Register(50, "Disk Fixture", _ =>
        {
            if (ground) SandboxScene.Ground(200f, Color.White);
            new SceneObject("Resurrection Point").AddComponent<ResurrectionPoint>();
            new SceneObject("Saw Models").AddComponent<SawModelManager>(m => m.SawMeshes = content.Disks.SawMeshes.ToArray());
            new SceneObject("Far Objects").AddComponent<DisableFarObjects>();
            Player = SandboxScene.SpawnDisk(runtime, content, Vector3.Zero, isPlayer: true);
            foreach (var b in bots) Bots.Add(SandboxScene.SpawnDisk(runtime, content, b, isPlayer: false));
            Camera = SandboxScene.FollowCameraRig(Player.Transform);
            if (startMatch) SandboxScene.Windows();
        });
        runtime.Scenes.LoadSceneNow(50);
        Test.Step(1);
        // The windows are built in the scene only when startMatch is set, so UiManager.I is
        // reached only on this path; without an open match the player ignores the axes.
        if (startMatch) UiManager.I!.Open(WindowType.InGame);
    }

    public TestRuntime Test { get; }
    public Runtime Runtime => Test.Runtime;
    /// <summary>
    /// Null until the scene callback has run inside LoadSceneNow.
    /// </summary>
    public Disk Player { get; private set; } = null!;
    public List<Disk> Bots { get; } = new();
    public FollowCamera Camera { get; private set; } = null!;

    public void Dispose() => Test.Dispose();
}
