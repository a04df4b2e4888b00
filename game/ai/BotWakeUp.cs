using Ripsaw.Engine;
using Ui;

namespace Ai;

/// <summary>
/// Keeps the bots' brains asleep while the town is being built and wakes them once it is complete, so that a bot's
/// first choice of what to cut is made in the whole town, not among the few items copied in so far.
/// </summary>
public sealed class BotWakeUp : Component
{
    public List<AiController> Controllers = new();

    /// <summary>Puts a bot's brain to sleep until the town is built; call it on a bot disk before it is created.</summary>
    public void Hold(AiController controller)
    {
        controller.Enabled = false;
        Controllers.Add(controller);
    }

    protected override void OnUpdate()
    {
        if (UiManager.I is not { IsWorldBuilt: true }) return;
        foreach (var controller in Controllers)
        {
            if (controller.IsAlive()) controller.Enabled = true;
        }
        Controllers.Clear();
        Enabled = false;
    }
}
