using System.Numerics;
using CustomAnalytics;
using Managers;
using R3;
using Ripsaw.Engine;
using Ripsaw.Engine.Reactive;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Tweens;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// The heads-up display over a running match. Its first opening in a scene starts the match: the 90-second clock
/// on game time (with its 30 s and 5 s banners, then the time-out), the leader board refreshed twice a second, the
/// kill counter, the player's pop-ups (points, growth, kills), one arrow per rival and the level-start report.
/// Later openings (back from the death window) change nothing. What it starts lives until the scene goes.
/// </summary>
public sealed class InGameWindow : BaseWindow
{
    public const int PlayTimeSeconds = 90;
    public const float BoardRefreshSeconds = 0.5f;
    public const float KillTitleDelay = 1f;
    public const float BannerFadeSeconds = 0.35f;
    public const float Banner30HoldSeconds = 2.2f;

    public List<InGameScoreItem> InGameScoreItems = new();
    public Text KillScoreText = null!;
    public Text[] TimerTexts = Array.Empty<Text>();
    public RectTransform SizeUpPanel = null!;
    public RectTransform KillPanel = null!;
    public Transform ArrowArea = null!;
    public DiskArrow DiskArrowTemplate = null!;
    public SceneObject PlusOneScoreTemplate = null!;
    public CanvasGroup Last30SecondsTimer = null!;
    public Text Last30SecondsText = null!;
    public CanvasGroup LastFiveSecondsTimer = null!;
    public Text LastFiveSecondsText = null!;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private bool _isInited;
    private Disk _player = null!;
    private readonly List<Disk> _sorted = new();
    private readonly List<DiskArrow> _arrows = new();
    private readonly string[] _secondsLabels = new string[30];
    private readonly string[] _pointsLabels = new string[1001];
    private IDisposable? _clock;
    private int _clockTicks;
    private Action<RiseAndFade>? _givePopupBack;
    private Action? _showKillTitle;

    /// <summary>Ticks of the match clock so far (0 to 91).</summary>
    public int ClockTicks => _clockTicks;

    public IReadOnlyList<DiskArrow> Arrows => _arrows;

    public override void Open()
    {
        if (_isInited) return;
        _isInited = true;
        var ui = UiManager.I!;
        ui.StartGame();
        _player = PlayerDisk.Find()!;

        UpdateScore();
        Observable.Interval(TimeSpan.FromSeconds(BoardRefreshSeconds), Runtime.GameTime)
            .Subscribe(this, static (_, w) => w.UpdateScore())
            .AddTo(SceneObject);

        this.ObserveEveryValueChanged(_player, static d => d.Kills, ShowKills);

        UpdateTimer(_clockTicks++);
        _clock = Observable.Interval(TimeSpan.FromSeconds(1), Runtime.GameTime)
            .Subscribe(this, static (_, w) => w.ClockTick())
            .AddTo(SceneObject);

        _player.OnSizeChange += SizeTitleAnimation;
        _player.OnScoreAdd += SpawnScoreIncreaseText;
        _player.OnKill += KillTitleAnimation;

        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            var disk = disks[i];
            if (disk.IsPlayer) continue;
            var arrow = Runtime.Instantiate(DiskArrowTemplate, ArrowArea);
            arrow.SetDisk(disk);
            _arrows.Add(arrow);
        }

        GameplayAnalytics.Instance.SendLevelStartEvent(1, 1, "");
    }

    private void ClockTick()
    {
        UpdateTimer(_clockTicks++);
        if (_clockTicks <= PlayTimeSeconds) return;
        _clock?.Dispose();
        UiManager.I?.Open(WindowType.Timeout);
    }

    private void ShowKills(int kills) => KillScoreText.Value = string.Format("Kills: {0}", kills);

    /// <summary>Shows the time left after <paramref name="timePass"/> ticks of the clock and plays the banners.</summary>
    public void UpdateTimer(long timePass)
    {
        var remaining = (int)(PlayTimeSeconds - timePass);
        var minutes = remaining / 60;
        var seconds = remaining % 60;
        // The four characters of "{0:D2}{1:D2}", taken from a table rather than formatted every second.
        SetDigit(0, minutes / 10);
        SetDigit(1, minutes % 10);
        SetDigit(2, seconds / 10);
        SetDigit(3, seconds % 10);

        var banner = Last30SecondsTimer.SceneObject;
        if (remaining == 30)
        {
            banner.SetActive(true);
            Last30SecondsTimer.Alpha = 0f;
            Last30SecondsTimer.TweenAlpha(1f, BannerFadeSeconds).OnComplete(() =>
                Last30SecondsTimer.TweenAlpha(0f, BannerFadeSeconds).SetDelay(Banner30HoldSeconds)
                    .OnComplete(() => banner.SetActive(false)));
        }
        if (remaining is < 30 and >= 0 && banner.ActiveSelf)
        {
            Last30SecondsText.Value = _secondsLabels[remaining] ??= string.Format("{0}s", remaining);
        }
        if (remaining == 5)
        {
            LastFiveSecondsTimer.SceneObject.SetActive(true);
            LastFiveSecondsTimer.Alpha = 0f;
            LastFiveSecondsTimer.TweenAlpha(1f, BannerFadeSeconds);
        }
        if (remaining is <= 4 and >= 0) LastFiveSecondsText.Value = Digits[remaining];
    }

    private void SetDigit(int index, int digit)
    {
        if (index < TimerTexts.Length) TimerTexts[index].Value = Digits[Math.Clamp(digit, 0, 9)];
    }

    /// <summary>
    /// Refreshes the board: the top three, and a fourth row with the player's own rank while the player is not
    /// among them. With fewer disks than rows the spare rows are hidden.
    /// </summary>
    public void UpdateScore()
    {
        SortByScore(DiskManager.GetItems(), _sorted);
        var player = PlayerDisk.Find();
        var playerShown = false;
        for (var i = 0; i < InGameScoreItems.Count; i++)
        {
            var row = InGameScoreItems[i];
            if (i >= _sorted.Count)
            {
                row.SceneObject.SetActive(false);
                continue;
            }
            var disk = _sorted[i];
            var rank = i + 1;
            if (i == InGameScoreItems.Count - 1 && i >= 3)
            {
                if (playerShown || player is null)
                {
                    row.SceneObject.SetActive(false);
                    break;
                }
                disk = player;
                rank = _sorted.IndexOf(player) + 1;
            }
            row.SceneObject.SetActive(true);
            var isPlayer = ReferenceEquals(disk, player);
            row.Show(rank, disk, isPlayer);
            if (isPlayer) playerShown = true;
        }
    }

    /// <summary>Handler of the player's score gains: a rising "+points" unless the gain reached a new stage.</summary>
    public void SpawnScoreIncreaseText(int scoreChange, bool sizeIncreased)
    {
        if (sizeIncreased) return;
        var template = PlusOneScoreTemplate;
        var popup = Runtime.Pool.Take(template, template.Transform.Position, Quaternion.Identity);
        popup.Transform.SetParent(Transform, false);
        var rect = popup.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = template.GetComponent<RectTransform>()!.AnchoredPosition;
        var text = popup.GetComponent<Text>()!;
        text.Value = PointsLabel(scoreChange);
        text.Color = Color.White;
        var motion = popup.GetComponent<RiseAndFade>()!;
        motion.Finished = _givePopupBack ??= GivePopupBack;
        motion.Play(RiseDistance());
    }

    private void GivePopupBack(RiseAndFade popup) => Runtime.Pool.Give(popup.SceneObject);

    private string PointsLabel(int points) =>
        points >= 0 && points < _pointsLabels.Length
            ? _pointsLabels[points] ??= string.Format("+{0}", points)
            : string.Format("+{0}", points);

    public void SizeTitleAnimation(float size) => TitleAnimation(SizeUpPanel);

    public void KillTitleAnimation()
    {
        if (_player.IsBeingEaten()) return;
        Tween.DelayedCall(KillTitleDelay, _showKillTitle ??= () => TitleAnimation(KillPanel), this).SetRealTime();
    }

    public void TitleAnimation(RectTransform titleRect) => titleRect.GetComponent<RiseAndFade>()!.Play(RiseDistance());

    /// <summary>How far a pop-up rises: 150 units of a 1920-pixel-high screen, in canvas units.</summary>
    private float RiseDistance()
    {
        var screen = Screen.Of(Runtime);
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var pixels = screen.Height / 1920f * 150f;
        return canvas is null ? pixels : pixels / canvas.ScaleFactor;
    }

    /// <summary>Highest score first; equal scores keep their registry order (a stable insertion sort, no allocation).</summary>
    public static void SortByScore(IReadOnlyList<Disk> disks, List<Disk> sorted)
    {
        sorted.Clear();
        for (var i = 0; i < disks.Count; i++)
        {
            var d = disks[i];
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].Score < d.Score) at--;
            sorted.Insert(at, d);
        }
    }
}
