using Misc;
using Ripsaw.Engine;
using Ui;

/// <summary>
/// Stands in for a window that has no screen of its own yet: loading marks the world built and goes straight into
/// the match; death resurrects the player's disk after a short pause.
/// </summary>
public sealed class StandInWindow : BaseWindow
{
    public const float RespawnDelay = 1.5f;

    public WindowType Type;

    private float _openedAt;

    public override void Open()
    {
        _openedAt = Time.RealNow;
        if (Type != WindowType.Loading) return;
        var ui = UiManager.I!;
        ui.SetWorldBuilt();
        ui.Open(WindowType.InGame);
        ui.StartGame();
    }

    protected override void OnUpdate()
    {
        if (Type != WindowType.Death || Time.RealNow - _openedAt < RespawnDelay) return;
        UiManager.I!.Open(WindowType.InGame);
        var player = PlayerController.I;
        if (player.IsAlive()) player!.GetComponent<Disk>()!.Resurrect();
    }
}
