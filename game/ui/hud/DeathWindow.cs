using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>Opens when the player's disk has died: shows its score and brings it back (button, Enter, Space or the pad's A).</summary>
public sealed class DeathWindow : BaseWindow
{
    public Button RespawnButton = null!;
    public Text ScoreText = null!;

    /// <summary>Who ate the player: "by {name} · stage {n}" in the eater's colour.</summary>
    public Text? KillerText;
    public string ScoreFormat = "{0}";

    private bool _respawned;

    private bool _isInited;

    // Wired at the first opening at the latest: a click may come before the window has had a frame.
    protected override void OnStart() => Init();

    private void Init()
    {
        if (_isInited) return;
        _isInited = true;
        RespawnButton.OnClick.AddListener(Respawn);
    }

    public override void Open()
    {
        Init();
        _respawned = false;
        var player = PlayerDisk.Find();
        if (player is not null) ScoreText.Value = string.Format(ScoreFormat, player.Score);
        if (KillerText is null) return;
        var eater = player?.EatenBy;
        KillerText.Value = eater is null ? "" : string.Format("by {0} · stage {1}", eater.Name, player!.EatenByStage);
        if (eater is not null) KillerText.Color = eater.Color;
    }

    protected override void OnUpdate()
    {
        if (GoOnKeys.Pressed(Runtime.Input)) Respawn();
    }

    /// <summary>Back into the match, then the disk comes back to life; once per opening.</summary>
    public void Respawn()
    {
        if (_respawned) return;
        _respawned = true;
        UiManager.I!.Open(WindowType.InGame);
        PlayerDisk.Find()?.Resurrect();
    }
}
