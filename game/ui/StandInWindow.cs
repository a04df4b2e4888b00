using Misc;
using Ripsaw.Engine;
using Ui;

/// <summary>
/// Stands in for a window that has no screen of its own yet: the in-game one starts the match; death resurrects
/// the player's disk after a short pause.
/// </summary>
public sealed class StandInWindow : BaseWindow
{
    public const float RespawnDelay = 1.5f;

    public WindowType Type;

    private float _openedAt;

    public override void Open()
    {
        _openedAt = Time.RealNow;
        if (Type == WindowType.InGame) UiManager.I!.StartGame();
    }

    protected override void OnUpdate()
    {
        if (Type != WindowType.Death || Time.RealNow - _openedAt < RespawnDelay) return;
        UiManager.I!.Open(WindowType.InGame);
        var player = PlayerController.I;
        if (player.IsAlive()) player!.GetComponent<Disk>()!.Resurrect();
    }
}
