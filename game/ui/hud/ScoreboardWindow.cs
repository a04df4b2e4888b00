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
    public List<ScoreboardItem> ScoreboardItems = new();
    public Button ContinueButton = null!;

    /// <summary>"You placed 3rd of 10" under the title.</summary>
    public Text? PlaceText;

    /// <summary>The confetti of a win.</summary>
    public WinBurst? Burst;
    public Text? ReportText;
    public MatchReport? Report;

    /// <summary>The match against the player's records, and the medals it earned.</summary>
    public ScoreboardRecords? Records;

    /// <summary>The card behind the table; it grows with the number of disks.</summary>
    public RectTransform? Card;

    /// <summary>Card height without rows: the title and the placing above, the report and the button below.</summary>
    public const float CardFrame = 710f + MatchWindows.RecordsHeight + (MatchWindows.ScoreboardRowsTop - 190f);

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
    }

    public override void Open()
    {
        Init();
        _continued = false;
        InGameWindow.SortByScore(DiskManager.GetItems(), _sorted);
        var placed = _sorted.FindIndex(d => d.IsPlayer);
        var won = placed == 0;
        GameSounds.Of(Runtime).Play(SoundId.Scoreboard);
        if (won) GameSounds.Of(Runtime).Play(SoundId.Win);
        if (PlaceText is not null)
        {
            PlaceText.Value = placed < 0 ? "" : string.Format("You placed {0} of {1}", Ordinal(placed + 1), _sorted.Count);
            PlaceText.Color = won ? HudLook.Accent : HudLook.TextColor;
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
            Card.SizeDelta = new System.Numerics.Vector2(Card.SizeDelta.X, CardFrame + shown * MatchWindows.ScoreboardRowHeight);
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

    protected override void OnUpdate()
    {
        if (GoOnKeys.Pressed(Runtime.Input)) Continue();
    }

    /// <summary>On to the teardown, once per opening however many presses and clicks arrive.</summary>
    public void Continue()
    {
        if (_continued) return;
        _continued = true;
        UiManager.I!.Open(WindowType.Unloading);
    }
}
