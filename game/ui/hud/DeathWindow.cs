using System.Numerics;
using CustomAnalytics;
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
    /// <summary>What stands before the score ("Score ").</summary>
    public string ScorePrefix = "";

    private bool _respawned;

    private bool _isInited;

    // Wired at the first opening at the latest: a click may come before the window has had a frame.
    protected override void OnStart() => Init();

    /// <summary>The respawn button's listener is added while the town loads, rather than at the first death.</summary>
    public override void Prepare() => Init();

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
        // Formatted on the stack into the texts' own characters: a death in a match makes no string.
        Span<char> line = stackalloc char[96 + ScorePrefix.Length + (player?.EatenBy?.Name.Length ?? 0)];
        if (player is not null)
        {
            line.TryWrite($"{ScorePrefix}{player.Score}", out var written);
            ScoreText.SetChars(line[..written]);
        }
        if (KillerText is null) return;
        var eater = player?.EatenBy;
        if (eater is null)
        {
            KillerText.Value = "";
            return;
        }
        line.TryWrite($"by {eater.Name} · stage {player!.EatenByStage}", out var length);
        KillerText.SetChars(line[..length]);
        KillerText.Color = eater.Color;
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

    /// <summary>The window laid out under the interface root <paramref name="root"/>, switched off.</summary>
    public static DeathWindow Build(SceneObject root)
    {
        var parent = root.Transform;
        MatchFlow.EnsureAnalytics(root.Runtime);
        var w = UiBuilder.MatchWindowRoot<DeathWindow>("Death Window", parent);
        var card = UiBuilder.MatchCard(w.Transform, new Vector2(860f, 800f));
        var top = new Vector2(0.5f, 1f);
        UiBuilder.TextIn(UiBuilder.Element("Title", card.Transform, top, new Vector2(0f, -60f), new Vector2(800f, 130f), new Vector2(0.5f, 1f)),
            "YOU WERE EATEN", 86f, UiTheme.Coral);
        var killer = UiBuilder.TextIn(UiBuilder.Element("Killer", card.Transform, top, new Vector2(0f, -195f), new Vector2(800f, 100f),
            new Vector2(0.5f, 1f)), "", 62f, UiTheme.Light);
        var score = UiBuilder.TextIn(UiBuilder.Element("Score", card.Transform, top, new Vector2(0f, -305f), new Vector2(800f, 100f),
            new Vector2(0.5f, 1f)), "", 58f, UiTheme.Light);
        var button = UiBuilder.CardButton(card, "Respawn Button", "RESPAWN", 150f);
        UiBuilder.TextIn(UiBuilder.Element("Hint", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(800f, 70f)),
            "Enter, Space or A", UiTheme.CaptionSize, UiTheme.HudMuted, outlined: false);
        w.RespawnButton = button;
        w.ScoreText = score;
        w.KillerText = killer;
        w.ScorePrefix = "Score ";
        return w;
    }
}
