using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>Opens when the player's disk has died: shows its score and brings it back (button, Enter or Space).</summary>
public sealed class DeathWindow : BaseWindow
{
    public Button RespawnButton = null!;
    public Text ScoreText = null!;
    public string ScoreFormat = "{0}";

    private GoOnKeys _keys;

    protected override void OnStart() => RespawnButton.OnClick.AddListener(Respawn);

    public override void Open()
    {
        _keys.Reset();
        var player = PlayerDisk.Find();
        if (player is not null) ScoreText.Value = string.Format(ScoreFormat, player.Score);
    }

    protected override void OnUpdate()
    {
        if (_keys.Pressed(Runtime.Input)) Respawn();
    }

    /// <summary>Back into the match, then the disk comes back to life.</summary>
    public void Respawn()
    {
        UiManager.I!.Open(WindowType.InGame);
        PlayerDisk.Find()?.Resurrect();
    }
}
