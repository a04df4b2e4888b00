using System.Numerics;
using Ai;
using Ripsaw.Engine;
using Ripsaw.Game.Tests.Contacts;
using Ui;

namespace Ripsaw.Game.Tests.Bots;

/// <summary>
/// A disk world with the bots' manager and a window manager whose match has not started: a test steps a bot's
/// machine by hand, or starts the match and lets the manager do it.
/// </summary>
public sealed class BotWorld : IDisposable
{
    public BotWorld(bool ground = true)
    {
        World = new DiskWorld(ground);
        Manager = new SceneObject("Bot Brains").AddComponent<StateMachineManager>();
        Ui = World.Windows();
    }

    public DiskWorld World { get; }
    public StateMachineManager Manager { get; }
    public UiManager Ui { get; }
    public Runtime Runtime => World.Runtime;

    /// <summary>A bot of <paramref name="size"/>; two frames later its first state has been entered.</summary>
    public Disk Bot(Vector3 position, float size = 1f)
    {
        var disk = SandboxScene.SpawnBot(Runtime, World.Content, position);
        disk.Size = size;
        return disk;
    }

    /// <summary>A disk without a brain: it stands where it is put unless a test moves it.</summary>
    public Disk Disk(Vector3 position, float size = 1f) => World.SpawnDisk(position, size: size);

    /// <summary>A standard grow item on <paramref name="layer"/>, with a collider the bots' sweeps can see.</summary>
    public GrowItem Item(int layer, Vector3 position) => World.Item(layer, pieces: 1, position: position);

    /// <summary>A wall that no stage of the disk cuts.</summary>
    public SceneObject Wall(Vector3 center, Vector3 size) =>
        SandboxScene.Block("Wall", GameLayers.Border, center, size, Color.White);

    public static StateMachine Machine(Disk bot) => bot.GetComponent<StateMachine>()!;

    public static T StateOf<T>(Disk bot) where T : State => Machine(bot).States.OfType<T>().Single();

    public static State? Active(Disk bot) => Machine(bot).ActiveState;

    public void Step(int frames = 1) => World.Step(frames);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds);

    public void StartMatch() => Ui.StartGame();

    public void Dispose() => World.Dispose();
}
