using Ripsaw.Engine;
using Ui;

namespace Ai;

/// <summary>
/// Plays the player's disk with the bots' own states, through the player's controls: its machine thinks every
/// few frames once the match has started, and its steering goes into the input axes that the player controller
/// reads. It stays out of the bots' turns so that they think as often as in a match with a person playing.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>A bot among three thinks once every three frames; the autopilot as often.</summary>
    public const int ThinkEveryFrames = 3;

    private StateMachine _machine = null!;
    private int _frame;

    /// <summary>Makes the player's disk play itself; call it on the live disk object before its match starts.</summary>
    public static Autopilot Attach(SceneObject playerDisk)
    {
        playerDisk.AddComponent<StateMachine>(m => m.JoinsManager = false);
        playerDisk.AddComponent<AiController>(c => c.SteerThroughInput = true);
        return playerDisk.AddComponent<Autopilot>();
    }

    public StateMachine Machine => _machine;

    protected override void OnCreate() => _machine = GetComponent<StateMachine>()!;

    protected override void OnUpdate()
    {
        if (UiManager.I is not { IsGameStarted: true }) return;
        if (_frame++ % ThinkEveryFrames == 0) _machine.UpdateManual();
    }
}
