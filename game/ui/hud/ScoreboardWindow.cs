using System.Numerics;
using CustomAnalytics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Every disk's final score, best first, with the player's row highlighted and the short match report below;
/// reports the level's finish. The continue button, Enter, Space or the pad's A goes on to the next match.
/// </summary>
public sealed class ScoreboardWindow : BaseWindow
{
    public const int ScoreboardRows = 12;
    public const float ScoreboardRowHeight = 78f;

    /// <summary>Where the first row starts under the card's top: below the title and the placing line.</summary>
    public const float ScoreboardRowsTop = 260f;

    /// <summary>Room on the scoreboard's card for the records block above the report.</summary>
    public const float RecordsHeight = 470f;

    public List<ScoreboardItem> ScoreboardItems = new();
    public Button ContinueButton = null!;

    /// <summary>"You placed 3rd of 10" under the title.</summary>
    public Text? PlaceText;

    /// <summary>The confetti of a win.</summary>
    public WinBurst? Burst;

    /// <summary>Plays the match again in the window; shown when this match's replay is kept and there is a window.</summary>
    public Button? WatchReplayButton;
    public Text? ReportText;
    public MatchReport? Report;

    /// <summary>The match against the player's records, and the medals it earned.</summary>
    public ScoreboardRecords? Records;

    /// <summary>The card behind the table; it grows with the number of disks.</summary>
    public RectTransform? Card;

    /// <summary>Card height without rows: the title and the placing above, the report and the button below.</summary>
    public const float CardFrame = 710f + RecordsHeight + (ScoreboardRowsTop - 190f);

    private readonly List<Disk> _sorted = new();
    private bool _continued;

    private bool _isInited;

    // Wired at the first opening at the latest: a click may come before the window has had a frame.
    protected override void OnStart() => Init();

    private void Init()
    {
        if (_isInited) return;
        _isInited = true;
        ContinueButton.OnClick.AddListener(Continue);
        WatchReplayButton?.OnClick.AddListener(() => Replays.MatchReplay.Of(Runtime).RequestWatch());
    }

    /// <summary>
    /// The player's profile is read now, while the town loads (with --play no menu has read it), and its writer's
    /// code is compiled on a worker: the scoreboard's opening records the match and writes the profile.
    /// </summary>
    public override void Prepare()
    {
        if (Records is null) return;
        global::Records.ProfileStore.Of(Runtime);
        global::Records.ProfileStore.WarmUpInBackground();
    }

    public override void Open()
    {
        Init();
        _continued = false;
        ShowWatchReplay();
        InGameWindow.SortByScore(DiskManager.GetItems(), _sorted);
        var placed = _sorted.FindIndex(d => d.IsPlayer);
        var won = placed == 0;
        GameSounds.Of(Runtime).Play(SoundId.Scoreboard);
        if (won) GameSounds.Of(Runtime).Play(SoundId.Win);
        if (PlaceText is not null)
        {
            PlaceText.Value = placed < 0 ? "" : string.Format("You placed {0} of {1}", Ordinal(placed + 1), _sorted.Count);
            PlaceText.Color = won ? UiTheme.Sun : UiTheme.Light;
        }
        if (won) Burst?.Play();
        for (var i = 0; i < _sorted.Count && i < ScoreboardItems.Count; i++)
        {
            var disk = _sorted[i];
            var row = ScoreboardItems[i];
            row.SceneObject.SetActive(true);
            row.MainTitle.Color = disk.Color;
            row.MainTitle.Value = string.Format("{0}pts {1}", disk.Score, disk.Name);
            row.PlayerBackground.SetActive(disk.IsPlayer);
            if (disk.IsPlayer) GameplayAnalytics.Instance.SendLevelFinishEvent(i == 0 ? "win" : "lose", i + 1);
        }
        if (Card is not null)
        {
            var shown = Math.Min(_sorted.Count, ScoreboardItems.Count);
            Card.SizeDelta = new System.Numerics.Vector2(Card.SizeDelta.X, CardFrame + shown * ScoreboardRowHeight);
            Card.GetComponent<FitInParent>()?.Fit();
        }
        // Rows beyond the disks in this match stay hidden.
        for (var i = _sorted.Count; i < ScoreboardItems.Count; i++) ScoreboardItems[i].SceneObject.SetActive(false);
        if (ReportText is not null && Report is not null)
        {
            Report.End();
            ReportText.Value = Report.Describe();
        }
        if (Records is not null && Report is not null)
        {
            var place = _sorted.FindIndex(d => d.IsPlayer);
            if (place >= 0) Records.Show(_sorted[place], place, _sorted.Count, Report);
        }
        _blocks = [Records?.BestText, Records?.MedalText, ReportText];
        _sources = new string[_blocks.Length];
        for (var i = 0; i < _blocks.Length; i++) _sources[i] = _blocks[i]?.Value ?? "";
        _fittedFor = default;
    }

    /// <summary>Bottom of the blocks' room on the card (above the button), in card units.</summary>
    public const float BlocksBottom = 330f;

    /// <summary>The gap kept under the last row and the least gap between blocks, in card units.</summary>
    public const float BlockGap = 24f;

    private Text?[] _blocks = [];
    private string[] _sources = [];
    private (int W, int H, float Card) _fittedFor;

    protected override void OnLateUpdate() => FitBlocks();

    /// <summary>
    /// The records, medals and report, top to bottom between the rows and the button with even gaps: each line
    /// wrapped to the card's width, and all of them shrunk together if they still do not fit its height. Done
    /// again whenever the window or the card changes size.
    /// </summary>
    private void FitBlocks()
    {
        if (Card is null || _blocks.Length == 0) return;
        var screen = Ripsaw.Engine.Rendering.Screen.Of(Runtime);
        var key = (screen.Width, screen.Height, TextScale.ScaleOf(Card.CanvasMatrix) * Card.SizeDelta.Y);
        if (key == _fittedFor) return;
        _fittedFor = key;
        var measurer = UiSystem.Of(Runtime).Measurer;
        var shown = Math.Min(_sorted.Count, ScoreboardItems.Count);
        var top = Card.SizeDelta.Y - ScoreboardRowsTop - shown * ScoreboardRowHeight - BlockGap;
        var room = top - BlocksBottom;
        var total = 0f;
        var count = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            total = 0f;
            count = 0;
            for (var i = 0; i < _blocks.Length; i++)
            {
                if (_blocks[i] is not { } text) continue;
                if (pass == 0) text.FitScale = 1f;
                var width = text.RectTransform.SizeDelta.X;
                text.Value = _sources[i].Length == 0 ? "" : LineWrap.Wrap(_sources[i], width, measurer, text.EffectiveFontSize, text.Bold);
                if (text.Value.Length == 0) continue;
                total += text.PreferredHeight;
                count++;
            }
            var spare = room - BlockGap * Math.Max(0, count - 1);
            if (total <= spare || total <= 0f) break;
            // Too tall even wrapped: every block shrinks by the same share, then wraps again at its new size.
            var scale = spare / total;
            for (var i = 0; i < _blocks.Length; i++)
            {
                if (_blocks[i] is { } text) text.FitScale *= scale;
            }
        }
        var gap = count == 0 ? 0f : MathF.Max(0f, room - total) / (count + 1);
        var y = top;
        for (var i = 0; i < _blocks.Length; i++)
        {
            if (_blocks[i] is not { } text || text.Value.Length == 0) continue;
            var height = text.PreferredHeight;
            y -= gap + height;
            var rect = text.RectTransform;
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, y);
        }
    }

    /// <summary>1st, 2nd, 3rd, 4th … 11th, 12th, 13th … 21st.</summary>
    public static string Ordinal(int n)
    {
        var teen = n % 100 is >= 11 and <= 13;
        var suffix = teen ? "th" : (n % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>The two buttons side by side: their width, how far each sits from the middle, their captions' size.</summary>
    public const float ButtonWidth = 430f;
    public const float ButtonOffset = 225f;
    public const float ButtonTextSize = 44f;

    /// <summary>Side by side with the continue button when the match is kept and a window can show it; else gone.</summary>
    private void ShowWatchReplay()
    {
        if (WatchReplayButton is null) return;
        var shown = !Runtime.Options.Headless && Replays.MatchReplay.Of(Runtime).IsRecording;
        WatchReplayButton.SceneObject.SetActive(shown);
        var place = ContinueButton.GetComponent<RectTransform>()!;
        place.AnchoredPosition = new System.Numerics.Vector2(shown ? ButtonOffset : 0f, place.AnchoredPosition.Y);
    }

    protected override void OnUpdate()
    {
        // With the keyboard's focus on WATCH REPLAY the keys press that button: the match is watched, not left.
        if (GoOnKeys.Pressed(Runtime.Input) && WatchReplayButton is not { IsFocused: true }) Continue();
    }

    /// <summary>On to the teardown, once per opening however many presses and clicks arrive.</summary>
    public void Continue()
    {
        if (_continued) return;
        _continued = true;
        UiManager.I!.Open(WindowType.Unloading);
    }

    /// <summary>The window laid out under the interface root <paramref name="root"/>, switched off.</summary>
    public static ScoreboardWindow Build(SceneObject root)
    {
        var parent = root.Transform;
        MatchFlow.EnsureAnalytics(root.Runtime);
        var report = new SceneObject("Match Report").AddComponent<MatchReport>();
        var w = UiBuilder.MatchWindowRoot<ScoreboardWindow>("Scoreboard Window", parent);
        var card = UiBuilder.MatchCard(w.Transform, new Vector2(940f, 1500f));
        var top = new Vector2(0.5f, 1f);
        UiBuilder.TextIn(UiBuilder.Element("Title", card.Transform, top, new Vector2(0f, -40f), new Vector2(860f, 130f), new Vector2(0.5f, 1f)),
            "RESULTS", 96f, UiTheme.Sun);
        var place = UiBuilder.TextIn(UiBuilder.Element("Place", card.Transform, top, new Vector2(0f, -165f), new Vector2(860f, 80f),
            new Vector2(0.5f, 1f)), "", 54f, UiTheme.Light);
        var burst = WinBurstOf(card.Transform);
        var rows = new List<ScoreboardItem>();
        for (var i = 0; i < ScoreboardRows; i++)
        {
            var row = UiBuilder.Element($"Row {i + 1}", card.Transform, top, new Vector2(0f, -ScoreboardRowsTop - i * ScoreboardRowHeight),
                new Vector2(840f, ScoreboardRowHeight - 8f), new Vector2(0.5f, 1f));
            // The highlight first and the text third: the row finds them by position.
            var highlight = UiBuilder.Backdrop(UiBuilder.Stretch("Player Background", row.Transform), UiTheme.Sun.WithAlpha(0.28f), 35f);
            highlight.SceneObject.SetActive(false);
            UiBuilder.TextIn(UiBuilder.Element("Rank", row.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(90f, 70f),
                new Vector2(0f, 0.5f)), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44f,
                new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleLeft, outlined: false);
            UiBuilder.TextIn(UiBuilder.Element("Title", row.Transform, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(690f, 70f),
                new Vector2(0f, 0.5f)), "", 46f, Color.White, TextAnchor.MiddleLeft);
            var item = row.SceneObject.AddComponent<ScoreboardItem>();
            item.Setup();
            rows.Add(item);
            row.SceneObject.SetActive(false);
        }
        var reportText = UiBuilder.TextIn(UiBuilder.Element("Report", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 330f),
            new Vector2(860f, 170f), new Vector2(0.5f, 0f)), "", 36f, new Color(1f, 1f, 1f, 0.85f), outlined: false);
        var bestText = UiBuilder.TextIn(UiBuilder.Element("Best", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 740f),
            new Vector2(860f, 250f), new Vector2(0.5f, 0f)), "", 34f, UiTheme.Light, outlined: false);
        var medalText = UiBuilder.TextIn(UiBuilder.Element("Medals", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 545f),
            new Vector2(860f, 170f), new Vector2(0.5f, 0f)), "", 32f, UiTheme.Sun, outlined: false);
        var records = w.SceneObject.AddComponent<ScoreboardRecords>(r =>
        {
            r.BestText = bestText;
            r.MedalText = medalText;
        });
        var button = UiBuilder.CardButton(card, "Continue Button", "NEXT MATCH", 130f);
        var height = button.GetComponent<RectTransform>()!.SizeDelta.Y;
        button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(ButtonWidth, height);
        var watch = UiBuilder.SecondaryButton(card.SceneObject, "Watch Replay Button", "WATCH REPLAY", UiBuilder.Bottom,
            new Vector2(-ButtonOffset, 130f), new Vector2(ButtonWidth, height));
        watch.SceneObject.SetActive(false);
        // Two buttons share the card's width: their captions are set a size smaller than a lone button's.
        UiBuilder.LabelOf(watch).FontSize = ButtonTextSize;
        UiBuilder.LabelOf(button).FontSize = ButtonTextSize;
        w.WatchReplayButton = watch;
        UiBuilder.TextIn(UiBuilder.Element("Hint", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(800f, 60f)),
            "Enter, Space or A", UiTheme.CaptionSize, UiTheme.HudMuted, outlined: false);
        w.Records = records;
        w.ScoreboardItems = rows;
        w.ContinueButton = button;
        w.PlaceText = place;
        w.Burst = burst;
        w.ReportText = reportText;
        w.Report = report;
        w.Card = card;
        return w;
    }

    private static WinBurst WinBurstOf(Transform card)
    {
        var root = UiBuilder.Element("Win Burst", card, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(10f, 10f));
        Color[] colours = [UiTheme.Sun, UiTheme.Coral, UiTheme.Leaf, UiTheme.Sky, UiTheme.Paper];
        var pieces = new Image[36];
        for (var i = 0; i < pieces.Length; i++)
        {
            var size = i % 3 == 0 ? new Vector2(30f, 30f) : new Vector2(18f, 34f);
            var piece = UiBuilder.Element($"Piece {i + 1}", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            pieces[i] = UiBuilder.Backdrop(piece, colours[i % colours.Length], i % 3 == 0 ? 15f : 3f);
        }
        root.SceneObject.SetActive(false);
        return root.SceneObject.AddComponent<WinBurst>(b => b.Pieces = pieces);
    }
}
