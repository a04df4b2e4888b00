using Ripsaw.Engine;

namespace Ai;

/// <summary>Makes a disk a bot: its state machine and the controller that fills it.</summary>
public static class BotBrain
{
    /// <summary>
    /// Adds the brain to a disk object that is not created yet (inside a batch), so the machine registers with the
    /// scene's <see cref="StateMachineManager"/> as the disk comes to life.
    /// </summary>
    public static AiController Attach(SceneObject disk)
    {
        disk.AddComponent<StateMachine>();
        return disk.AddComponent<AiController>();
    }
}
