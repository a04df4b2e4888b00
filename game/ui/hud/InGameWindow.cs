using System.Numerics;
using CustomAnalytics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Tweens;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// The heads-up display over a running match. Its first opening in a scene starts the match: the 90-second clock
/// on game time (with its 30 s and 5 s banners, then the time-out), the leader board refreshed twice a second, the
/// kill counter, the player's pop-ups (points, growth, kills), one arrow per rival and the level-start report.
/// Later openings (back from the death window) change nothing. What it starts lives until the scene goes, also
/// while the window is hidden: the clock, the board and the kill counter are one frame service on game time
/// ("hud-timers", in the update phase), the arrows another ("hud-arrows", after the camera has placed itself).
/// </summary>
public sealed class InGameWindow : BaseWindow
{
    public const int PlayTimeSeconds = 90;
    public const float BoardRefreshSeconds = 0.5f;
    public const float KillTitleDelay = 1f;
    public const float BannerFadeSeconds = 0.35f;
    /// <summary>Where the points texts' lanes sit beside one another, in canvas units from the template's place.</summary>
    public static readonly float[] LaneOffsets = [0f, 270f, -270f];

    public const float Banner30HoldSeconds = 2.2f;

    public List<InGameScoreItem> InGameScoreItems = new();

    /// <summary>The HUD's panels that arrow labels never cover (the clock, the counters, the board, the titles, the banners).</summary>
    public List<RectTransform> KeepClear = new();

    /// <summary>Every eat of the match, in the top-left corner.</summary>
    public KillFeed? Feed;

    /// <summary>The crown over the leader of the board (made at the first opening).</summary>
    public LeaderCrown? Crown { get; private set; }

    /// <summary>The rings that tell apart disks dealt the same colour (made at the first opening).</summary>
    public TwinMarks? Twins { get; private set; }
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

    private static readonly long BoardRefreshTicks = (long)(BoardRefreshSeconds * TimeSpan.TicksPerSecond);
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private bool _isInited;
    private Disk _player = null!;
    private readonly List<Disk> _sorted = new();
    private readonly List<DiskArrow> _arrows = new();
    private readonly List<DiskArrow> _spareArrows = new();
    private readonly string[] _secondsLabels = new string[30];
    private readonly string[] _pointsLabels = new string[1001];
    private FrameService? _timers;
    private FrameService? _arrowService;
    private int _clockTicks;
    private long _nextClockTick;
    private long _nextBoardRefresh;
    private int _killsShown = -1;
    private readonly List<RiseAndFade> _motions = new();
    private readonly RiseAndFade?[] _lanes = new RiseAndFade?[LaneOffsets.Length];
    private readonly long[] _laneStarted = new long[LaneOffsets.Length];
    private long _popupCount;
    private (Vector2 Centre, Vector2 Half)[] _clearBoxes = new (Vector2, Vector2)[32];
    private int _clearCount;
    private int _panelCount;
    private readonly LabelLayout _names = new();
    private WorldLabel[] _nameSlots = new WorldLabel[16];
    // Each name's measured size this frame: measured once, for its placing and for the box the arrow labels avoid.
    private Vector2[] _nameSizes = new Vector2[16];
    private Action<RiseAndFade>? _givePopupBack;
    private Action? _showKillTitle;

    /// <summary>When set, the HUD's work of each frame is timed and its allocations counted (read by the benchmark).</summary>
    public bool MeasureHud { get; set; }

    /// <summary>Stopwatch ticks the HUD took in the last frame (its update and its arrows).</summary>
    public long LastHudTicks { get; private set; }

    public long LastHudAllocatedBytes { get; private set; }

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

        var now = Runtime.GameTime.NowTicks;
        UpdateScore();
        _nextBoardRefresh = now + BoardRefreshTicks;
        ShowKills();
        UpdateTimer(_clockTicks++);
        _nextClockTick = now + TimeSpan.TicksPerSecond;
        Track(SizeUpPanel.GetComponent<RiseAndFade>()!);
        Track(KillPanel.GetComponent<RiseAndFade>()!);
        // Not owned by the window: they run on while it is hidden behind the death window, and end with it.
        _timers = Runtime.FrameServices.Add(GameFrameServices.HudTimers, RunTimers, after: [GameFrameServices.Bots]);
        _arrowService = Runtime.FrameServices.Add(GameFrameServices.HudArrows, PlaceArrows);

        _player.OnSizeChange += SizeTitleAnimation;
        _player.OnScoreAdd += SpawnScoreIncreaseText;
        _player.OnKill += KillTitleAnimation;

        var disks = DiskManager.GetItems();
        Feed?.Follow(disks);
        Crown ??= MakeCrown();
        Twins ??= new SceneObject("Twin Marks").AddComponent<TwinMarks>();
        Twins.MarkTwins(disks);
        var spare = 0;
        for (var i = 0; i < disks.Count; i++)
        {
            var disk = disks[i];
            if (disk.IsPlayer) continue;
            var arrow = spare < _spareArrows.Count ? _spareArrows[spare++] : Runtime.Instantiate(DiskArrowTemplate, ArrowArea);
            arrow.SetDisk(disk);
            _arrows.Add(arrow);
        }
        for (var i = spare; i < _spareArrows.Count; i++) _spareArrows[i].SceneObject.Destroy();
        _spareArrows.Clear();

        GameplayAnalytics.Instance.SendLevelStartEvent(1, 1, "");
    }

    /// <summary>
    /// The crown, the twin marks' holder and one arrow per rival are made while the town loads: copying the arrows
    /// and the crown's mesh is the largest part of the first opening, in the frame the match starts. They wait,
    /// switched off with the window (the crown hidden), and take their disks when the window first opens.
    /// </summary>
    public override void Prepare()
    {
        if (_isInited) return;
        Crown ??= MakeCrown();
        // The last half minute's "29s" to "0s", the points a cut pays and a pop-up for each lane, made now rather
        // than at their first use in the match.
        for (var i = 0; i < _secondsLabels.Length; i++) _secondsLabels[i] ??= string.Format("{0}s", i);
        foreach (var points in GrowItem.PointsPaid) PointsLabel(points);
        if (PlusOneScoreTemplate is not null) Runtime.Pool.Prewarm(PlusOneScoreTemplate, LaneOffsets.Length + 1);
        if (_thirtyIn is null) MakeBannerFadesAhead();
        Twins ??= new SceneObject("Twin Marks").AddComponent<TwinMarks>();
        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            if (!disks[i].IsPlayer) _spareArrows.Add(Runtime.Instantiate(DiskArrowTemplate, ArrowArea));
        }
        // The player's events get a second handler when the window opens: the first delegate of a type with more
        // than one target compiles that type's call stub, so one of each is made (and dropped) here.
        Action<float> size = SizeTitleAnimation;
        Action<int, bool> score = SpawnScoreIncreaseText;
        GC.KeepAlive(Delegate.Combine(size, size));
        GC.KeepAlive(Delegate.Combine(score, score));
    }

    /// <summary>
    /// The clock's ticks and the board's refreshes that came due on game time, the kill counter and the pop-ups'
    /// motion.
    /// </summary>
    private void RunTimers()
    {
        if (!MeasureHud)
        {
            Timers();
            return;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Timers();
        LastHudTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        LastHudAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private void Timers()
    {
        var delta = Runtime.Time.GameDelta;
        for (var i = 0; i < _motions.Count; i++) _motions[i].Advance(delta);
        var now = Runtime.GameTime.NowTicks;
        ShowKills();
        if (now >= _nextBoardRefresh)
        {
            UpdateScore();
            while (_nextBoardRefresh <= now) _nextBoardRefresh += BoardRefreshTicks;
        }
        while (_clockTicks <= PlayTimeSeconds && now >= _nextClockTick)
        {
            UpdateTimer(_clockTicks++);
            _nextClockTick += TimeSpan.TicksPerSecond;
            if (_clockTicks > PlayTimeSeconds)
            {
                _timers?.Dispose();
                UiManager.I?.Open(WindowType.Timeout);
            }
        }
    }

    private void PlaceArrows()
    {
        if (!MeasureHud)
        {
            PlaceAndSpreadArrows();
            return;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        PlaceAndSpreadArrows();
        LastHudTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        LastHudAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    /// <summary>
    /// Places every arrow, then moves each label off what it would cover: the HUD's own panels and texts, the
    /// names over the disks on screen, and the earlier labels. A few passes settle a label pushed into another.
    /// </summary>
    private void PlaceAndSpreadArrows()
    {
        for (var i = 0; i < _arrows.Count; i++) _arrows[i].Place();
        PlaceDiskNames();
        CollectClearBoxes();
        KeepArrowsOffPanels();
        SpreadArrowsAlongEdges();
        for (var pass = 0; pass < 4; pass++)
        {
            for (var i = 0; i < _arrows.Count; i++)
            {
                var arrow = _arrows[i];
                if (!arrow.IsShown || !arrow.HasPlacement) continue;
                var clear = ClearBoxes;
                for (var j = 0; j < _arrows.Count; j++)
                {
                    var other = _arrows[j];
                    if (j == i || !other.IsShown || !other.HasPlacement || !arrow.LabelOverlaps(other.BoxCentre, other.BoxHalfSize)) continue;
                    arrow.MoveLabelOff(other.BoxCentre, other.BoxHalfSize, clear);
                }
                // Last, so the HUD and the names always win over another label.
                for (var k = 0; k < clear.Length; k++)
                {
                    var (centre, half) = clear[k];
                    if (arrow.LabelOverlaps(centre, half)) arrow.MoveLabelOff(centre, half, clear);
                }
            }
        }
        DropCrowdedLabels();
    }

    /// <summary>
    /// An arrow that would sit on one of the HUD's panels (the kill counter, the board, the feed: they reach lower
    /// than the clock's row every arrow keeps clear of) slides down to just below that panel, still turned towards
    /// its disk, so no arrow is drawn over a panel.
    /// </summary>
    private void KeepArrowsOffPanels()
    {
        const float gap = 6f;
        for (var i = 0; i < _arrows.Count; i++)
        {
            var arrow = _arrows[i];
            if (!arrow.IsShown || !arrow.HasPlacement) continue;
            for (var attempt = 0; attempt < 3; attempt++)
            {
                var lowest = float.NaN;
                for (var k = 0; k < _panelCount; k++)
                {
                    var (centre, half) = _clearBoxes[k];
                    if (!arrow.PictureOverlaps(centre, half)) continue;
                    // The tip drops by as much as the picture's top reaches into the panel.
                    var drop = arrow.PictureCentre.Y + arrow.PictureHalfSize.Y - (centre.Y - half.Y) + gap;
                    var below = arrow.AreaSize.Y - (arrow.Tip.Y - drop);
                    if (below > arrow.EffectiveTopInset && !(below <= lowest)) lowest = below;
                }
                if (float.IsNaN(lowest) || lowest > arrow.AreaSize.Y * 0.6f) break;
                arrow.PlaceBelow(lowest);
            }
        }
    }

    /// <summary>
    /// Arrows to rivals in nearly the same direction would be drawn on top of each other: those on the same edge
    /// are pushed apart along it, each keeping its turn, so every one stays seen and its label sits by it. An arrow
    /// never moves up into a panel or off its edge; where it cannot, the other one moves the whole way.
    /// </summary>
    private void SpreadArrowsAlongEdges()
    {
        const float gap = 4f;
        for (var pass = 0; pass < 6; pass++)
        {
            var moved = false;
            for (var i = 0; i < _arrows.Count; i++)
            {
                var a = _arrows[i];
                if (!a.IsShown || !a.HasPlacement) continue;
                for (var j = i + 1; j < _arrows.Count; j++)
                {
                    var b = _arrows[j];
                    if (!b.IsShown || !b.HasPlacement || !a.PictureOverlaps(b.PictureCentre, b.PictureHalfSize)) continue;
                    var axis = AlongEdge(a);
                    if (axis != AlongEdge(b)) continue;
                    var (low, high) = Vector2.Dot(a.PictureCentre, axis) <= Vector2.Dot(b.PictureCentre, axis) ? (a, b) : (b, a);
                    var need = Vector2.Dot(low.PictureHalfSize + high.PictureHalfSize, Vector2.Abs(axis)) + gap
                        - Vector2.Dot(high.PictureCentre - low.PictureCentre, axis);
                    if (need <= 0f) continue;
                    var lowRoom = RoomAlong(low, -axis);
                    var highRoom = RoomAlong(high, axis);
                    var lowShare = MathF.Min(lowRoom, need * 0.5f);
                    var highShare = MathF.Min(highRoom, need - lowShare);
                    lowShare = MathF.Min(lowRoom, need - highShare);
                    if (lowShare <= 0f && highShare <= 0f) continue;
                    low.Shift(-axis * lowShare);
                    high.Shift(axis * highShare);
                    moved = true;
                }
            }
            if (!moved) break;
        }
    }

    /// <summary>The direction along the edge an arrow sits on: up the sides, across the top and the bottom.</summary>
    private static Vector2 AlongEdge(DiskArrow arrow)
    {
        var margin = arrow.Margin;
        var tip = arrow.Tip;
        var onSide = MathF.Abs(tip.X - margin) < 0.5f || MathF.Abs(tip.X - (arrow.AreaSize.X - margin)) < 0.5f;
        return onSide ? Vector2.UnitY : Vector2.UnitX;
    }

    /// <summary>How far an arrow may move along <paramref name="direction"/> before it leaves its edge or meets a panel.</summary>
    private float RoomAlong(DiskArrow arrow, Vector2 direction)
    {
        var margin = arrow.Margin;
        var tip = arrow.Tip;
        var room = direction.X switch
        {
            > 0f => arrow.AreaSize.X - margin - tip.X,
            < 0f => tip.X - margin,
            _ => direction.Y > 0f ? arrow.AreaSize.Y - MathF.Max(margin, arrow.EffectiveTopInset) - tip.Y : tip.Y - margin,
        };
        room = MathF.Max(0f, room);
        // Stop short of any panel in the way.
        for (var k = 0; k < _panelCount; k++)
        {
            var (centre, half) = _clearBoxes[k];
            // The whole way swept, not only where it ends: a move may not jump over a panel either.
            var swept = arrow.PictureHalfSize + Vector2.Abs(direction) * (room * 0.5f);
            if (!DiskArrow.BoxesOverlap(arrow.PictureCentre + direction * (room * 0.5f), swept, centre, half)) continue;
            var reach = arrow.PictureHalfSize + half;
            var gapTo = Vector2.Dot(centre - arrow.PictureCentre, direction) - Vector2.Dot(reach, Vector2.Abs(direction));
            room = MathF.Max(0f, MathF.Min(room, gapTo - 1f));
        }
        return room;
    }

    /// <summary>
    /// Labels the passes could not move clear give way, the most important kept first (a threat before prey), so
    /// no label is ever drawn over another, a name or a panel.
    /// </summary>
    private void DropCrowdedLabels()
    {
        for (var i = 0; i < _arrows.Count; i++)
        {
            if (_arrows[i].IsShown && _arrows[i].HasPlacement) _arrows[i].ShowLabel(false);
        }
        var clear = ClearBoxes;
        for (var level = (int)ArrowEmphasis.Alarm; level >= (int)ArrowEmphasis.Faint; level--)
        {
            for (var i = 0; i < _arrows.Count; i++)
            {
                var arrow = _arrows[i];
                if (!arrow.IsShown || !arrow.HasPlacement || (int)arrow.Emphasis != level) continue;
                var blocked = false;
                for (var k = 0; k < clear.Length && !blocked; k++) blocked = arrow.LabelOverlaps(clear[k].Centre, clear[k].Half);
                for (var j = 0; j < _arrows.Count && !blocked; j++)
                {
                    var other = _arrows[j];
                    blocked = j != i && other.IsShown && other.HasPlacement && arrow.LabelOverlaps(other);
                }
                arrow.ShowLabel(!blocked);
            }
        }
    }

    /// <summary>
    /// The boxes arrow labels keep clear of this frame, in arrow-area units: every shown element of
    /// <see cref="KeepClear"/>, the rising points texts, and the names over the disks on screen.
    /// </summary>
    private void CollectClearBoxes()
    {
        _clearCount = 0;
        _panelCount = 0;
        var area = ArrowArea.SceneObject.GetComponent<RectTransform>();
        if (area is null || !Matrix3x2.Invert(area.CanvasMatrix, out var toArea)) return;
        var origin = area.Size * area.Pivot;
        for (var i = 0; i < KeepClear.Count; i++)
        {
            var rect = KeepClear[i];
            if (rect.SceneObject.ActiveInHierarchy) AddClearBox(rect, toArea, origin);
        }
        // The board and the feed each as one block, so a label pushed off one row never lands on the next.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < InGameScoreItems.Count; i++) Grow(InGameScoreItems[i].SceneObject, toArea, origin, ref min, ref max);
        AddBlock(ref min, ref max);
        if (Feed is not null)
        {
            for (var i = 0; i < Feed.Lines.Length; i++) Grow(Feed.Lines[i].SceneObject, toArea, origin, ref min, ref max);
            AddBlock(ref min, ref max);
        }
        _panelCount = _clearCount;
        for (var i = 0; i < _lanes.Length; i++)
        {
            if (_lanes[i] is { IsPlaying: true } lane) AddClearBox(lane.SceneObject.GetComponent<RectTransform>()!, toArea, origin);
        }
        AddDiskNames();
    }

    /// <summary>
    /// Whether a box on screen (centre and half size in pixels from the bottom left) touches one of the HUD's
    /// panels as they stood in the last frame: the clock, the kill counter, the board, the feed, titles, banners.
    /// </summary>
    public bool TouchesPanel(Vector2 centrePixels, Vector2 halfPixels)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null) return false;
        var unitsToPixels = canvas.ScaleFactor * (SceneObject.GetComponent<WindowScaler>()?.Scale ?? 1f);
        var centre = centrePixels / unitsToPixels;
        var half = halfPixels / unitsToPixels;
        for (var i = 0; i < _panelCount; i++)
        {
            if (DiskArrow.BoxesOverlap(_clearBoxes[i].Centre, _clearBoxes[i].Half, centre, half)) return true;
        }
        return false;
    }

    /// <summary>The HUD's panels among <see cref="ClearBoxes"/>: what the arrows themselves keep off too.</summary>
    public ReadOnlySpan<(Vector2 Centre, Vector2 Half)> PanelBoxes => _clearBoxes.AsSpan(0, _panelCount);

    /// <summary>The boxes the arrow labels kept clear of in the last frame (centre, half size; arrow-area units).</summary>
    public ReadOnlySpan<(Vector2 Centre, Vector2 Half)> ClearBoxes => _clearBoxes.AsSpan(0, _clearCount);

    private static void Grow(SceneObject element, in Matrix3x2 toArea, Vector2 origin, ref Vector2 min, ref Vector2 max)
    {
        if (!element.ActiveInHierarchy) return;
        var (centre, half) = BoxOf(element.GetComponent<RectTransform>()!, toArea, origin);
        min = Vector2.Min(min, centre - half);
        max = Vector2.Max(max, centre + half);
    }

    private void AddBlock(ref Vector2 min, ref Vector2 max)
    {
        if (min.X <= max.X) AddClearBox((min + max) * 0.5f, (max - min) * 0.5f);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
    }

    private void AddClearBox(RectTransform rect, in Matrix3x2 toArea, Vector2 origin)
    {
        var (centre, half) = BoxOf(rect, toArea, origin);
        AddClearBox(centre, half);
    }

    private static (Vector2 Centre, Vector2 Half) BoxOf(RectTransform rect, in Matrix3x2 toArea, Vector2 origin)
    {
        var (x, y, w, h) = rect.Rect;
        var m = rect.CanvasMatrix * toArea;
        var a = Vector2.Transform(new Vector2(x, y), m) + origin;
        var b = Vector2.Transform(new Vector2(x + w, y + h), m) + origin;
        return ((a + b) * 0.5f, Vector2.Abs(b - a) * 0.5f);
    }

    private void AddClearBox(Vector2 centre, Vector2 half)
    {
        if (_clearCount == _clearBoxes.Length) Array.Resize(ref _clearBoxes, _clearCount * 2);
        _clearBoxes[_clearCount++] = (centre, half);
    }

    /// <summary>
    /// Lays out the names over every disk (the player's and each rival's) the way the label renderer would, and
    /// hands each its place for this frame, so the renderer draws them exactly where the arrow labels keep clear of.
    /// </summary>
    private void PlaceDiskNames()
    {
        _names.Clear();
        var camera = Camera.Main;
        if (camera is null) return;
        var screen = Screen.Of(Runtime);
        var textScale = TextScale.Of(Runtime);
        var measurer = UiSystem.Of(Runtime).Measurer;
        var canvasScale = CanvasScale.ForScreen(Runtime);
        if (_nameSlots.Length < _arrows.Count + 1) Array.Resize(ref _nameSlots, (_arrows.Count + 1) * 2);
        if (_nameSizes.Length < _nameSlots.Length) Array.Resize(ref _nameSizes, _nameSlots.Length);
        for (var i = -1; i < _arrows.Count; i++)
        {
            var disk = i < 0 ? _player : _arrows[i].Disk;
            if (!ObjectLife.IsAlive(disk)) continue;
            var label = disk!.NameText;
            if (label.Text.Length == 0 || !label.IsActiveAndEnabled) continue;
            var p = camera.WorldToScreenPoint(label.Transform.Position + label.Offset);
            if (p.Z <= camera.NearClip) continue;
            var size = measurer.Measure(label.Text, textScale.LabelPixels(label.FontSize, screen.Width, screen.Height), true);
            var slot = _names.Add(new Vector2(p.X, screen.Height - p.Y), size, label.ClearAbove * canvasScale, label.Priority);
            _nameSlots[slot] = label;
            _nameSizes[slot] = size;
        }
        _names.Solve(2f * canvasScale);
        for (var k = 0; k < _names.Count; k++) _nameSlots[k].Place(_names.Placed(k));
    }

    /// <summary>The names over the disks, where <see cref="PlaceDiskNames"/> put them this frame (with the star's room).</summary>
    private void AddDiskNames()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var unitsToPixels = canvas.ScaleFactor * (SceneObject.GetComponent<WindowScaler>()?.Scale ?? 1f);
        var screen = Screen.Of(Runtime);
        var canvasScale = CanvasScale.ForScreen(Runtime);
        for (var k = 0; k < _names.Count; k++)
        {
            var label = _nameSlots[k];
            var size = _nameSizes[k];
            var centre = new Vector2(label.PlacedCentre.X, screen.Height - label.PlacedCentre.Y);
            var above = label.ClearAbove * canvasScale;
            AddClearBox((centre + new Vector2(0f, above * 0.5f)) / unitsToPixels, (size + new Vector2(0f, above)) * (0.5f / unitsToPixels));
        }
    }

    /// <summary>The names over the disks as placed this frame: centre (pixels from the top left) and size.</summary>
    public int NameCount => _names.Count;

    public WorldLabel NameAt(int index) => _nameSlots[index];

    private void Track(RiseAndFade motion)
    {
        if (motion.IsTracked) return;
        motion.IsTracked = true;
        _motions.Add(motion);
    }

    /// <summary>The counter is rebuilt only when the count changed.</summary>
    private void ShowKills()
    {
        var kills = ObjectLife.IsAlive(_player) ? _player.Kills : 0;
        if (kills == _killsShown) return;
        _killsShown = kills;
        Span<char> text = stackalloc char[24];
        text.TryWrite($"Kills: {kills}", out var written);
        KillScoreText.SetChars(text[..written]);
    }

    protected override void OnDestroyed()
    {
        _timers?.Dispose();
        _arrowService?.Dispose();
    }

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

        if (remaining == 30) ShowLast30Seconds();
        if (remaining is < 30 and >= 0 && Last30SecondsTimer.SceneObject.ActiveSelf)
        {
            Last30SecondsText.Value = _secondsLabels[remaining] ??= string.Format("{0}s", remaining);
        }
        if (remaining == 5)
        {
            LastFiveSecondsTimer.SceneObject.SetActive(true);
            GameSounds.Of(Runtime).Play(SoundId.Banner5Seconds);
            LastFiveSecondsTimer.Alpha = 0f;
            if (!Play(_fiveIn)) LastFiveSecondsTimer.TweenAlpha(1f, BannerFadeSeconds);
        }
        if (remaining is <= 4 and >= 0) LastFiveSecondsText.Value = Digits[remaining];
    }

    // Kept out of UpdateTimer: the fades' closures would otherwise be allocated on every tick of the clock.
    private void ShowLast30Seconds()
    {
        var banner = Last30SecondsTimer.SceneObject;
        // The banner stands in for the clock while it shows: it carries the seconds.
        var clock = BannerClock();
        clock?.SetActive(false);
        banner.SetActive(true);
        GameSounds.Of(Runtime).Play(SoundId.Banner30Seconds);
        Last30SecondsTimer.Alpha = 0f;
        if (Play(_thirtyIn)) return;
        Last30SecondsTimer.TweenAlpha(1f, BannerFadeSeconds).OnComplete(() =>
            Last30SecondsTimer.TweenAlpha(0f, BannerFadeSeconds).SetDelay(Banner30HoldSeconds)
                .OnComplete(() =>
                {
                    banner.SetActive(false);
                    clock?.SetActive(true);
                }));
    }

    private SceneObject? BannerClock() => TimerTexts.Length > 0 ? TimerTexts[0].Transform.Parent?.SceneObject : null;

    // The banners' fades and the kill title's call, made while the town loads and stopped at once: the runner has let go of them when the
    // match starts, and each joins the end of its list when played, as a new one would. One still held (or gone) is
    // left alone, and a fade of its own is made, as before.
    private Tween? _fiveIn, _thirtyIn, _thirtyOut;

    private Tween? _killTitleCall;

    private void MakeBannerFadesAhead()
    {
        _killTitleCall = Tween.DelayedCall(KillTitleDelay, _showKillTitle ??= ShowKillTitle, this).SetRealTime();
        _killTitleCall.Stop();
        _fiveIn = LastFiveSecondsTimer.TweenAlpha(1f, BannerFadeSeconds);
        _fiveIn.Stop();
        _thirtyOut = Last30SecondsTimer.TweenAlpha(0f, BannerFadeSeconds).SetDelay(Banner30HoldSeconds).OnComplete(() =>
        {
            Last30SecondsTimer.SceneObject.SetActive(false);
            BannerClock()?.SetActive(true);
        });
        _thirtyOut.Stop();
        _thirtyIn = Last30SecondsTimer.TweenAlpha(1f, BannerFadeSeconds).OnComplete(() =>
        {
            if (!Play(_thirtyOut)) Last30SecondsTimer.TweenAlpha(0f, BannerFadeSeconds).SetDelay(Banner30HoldSeconds).OnComplete(() =>
            {
                Last30SecondsTimer.SceneObject.SetActive(false);
                BannerClock()?.SetActive(true);
            });
        });
        _thirtyIn.Stop();
    }

    private static bool Play(Tween? fade)
    {
        if (fade is not { IsFree: true, IsPlaying: false }) return false;
        fade.Restart();
        return true;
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
        Crown?.SetLeader(_sorted.Count > 0 ? _sorted[0] : null);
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

    /// <summary>
    /// The crown in the town, lit gold and turned to face the camera like the player's star; its holder stays on
    /// while the HUD is hidden behind the death window, so the crown keeps following the leader.
    /// </summary>
    private LeaderCrown MakeCrown()
    {
        var holder = new SceneObject("Leader Crown");
        var crown = new SceneObject("Crown", holder.Transform);
        crown.Layer = GameLayers.Effects;
        crown.Transform.LocalRotation = EulerMath.FromEuler(CameraRig.Pitch, 0f, 0f);
        crown.AddComponent<MeshFilter>(f => f.Mesh = LeaderCrown.CrownMesh());
        crown.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(ShaderNames.Lit, "Crown") { Color = Color.White });
        crown.SetActive(false);
        return holder.AddComponent<LeaderCrown>(c =>
        {
            c.Crown = crown;
            c.Hud = this;
        });
    }

    /// <summary>Handler of the player's score gains: a rising "+points" unless the gain reached a new stage.</summary>
    public void SpawnScoreIncreaseText(int scoreChange, bool sizeIncreased)
    {
        if (sizeIncreased) return;
        var template = PlusOneScoreTemplate;
        var lane = FreeLane();
        var popup = Runtime.Pool.Take(template, template.Transform.Position, Quaternion.Identity);
        popup.Transform.SetParent(Transform, false);
        var rect = popup.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = template.GetComponent<RectTransform>()!.AnchoredPosition + new Vector2(LaneOffsets[lane], 0f);
        var text = popup.GetComponent<Text>()!;
        text.Value = PointsLabel(scoreChange);
        text.Color = Color.White;
        var motion = popup.GetComponent<RiseAndFade>()!;
        Track(motion);
        motion.Finished = _givePopupBack ??= GivePopupBack;
        motion.Play(RiseDistance());
        _lanes[lane] = motion;
        _laneStarted[lane] = ++_popupCount;
    }

    /// <summary>
    /// Points texts rise side by side, one per lane, so a quick run of gains never stacks one number on another:
    /// the first free lane, or the one whose text is oldest (it ends at once).
    /// </summary>
    private int FreeLane()
    {
        var oldest = 0;
        for (var i = 0; i < _lanes.Length; i++)
        {
            if (_lanes[i] is not { IsPlaying: true }) return i;
            if (_laneStarted[i] < _laneStarted[oldest]) oldest = i;
        }
        _lanes[oldest]!.Stop();
        return oldest;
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
        // The call made while the town loads serves each kill the runner no longer holds it for; a kill within a
        // second of the last one makes one of its own, as before.
        if (!Play(_killTitleCall)) Tween.DelayedCall(KillTitleDelay, _showKillTitle ??= ShowKillTitle, this).SetRealTime();
    }

    private void ShowKillTitle()
    {
        TitleAnimation(KillPanel);
        GameSounds.Of(Runtime).Play(SoundId.KillTitle);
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

    /// <summary>The window laid out under the interface root <paramref name="root"/>, switched off.</summary>
    public static InGameWindow Build(SceneObject root)
    {
        var parent = root.Transform;
        MatchFlow.EnsureAnalytics(root.Runtime);
        var templates = HudTemplates.Of(root.Runtime);
        var w = UiBuilder.MatchWindowRoot<InGameWindow>("In-Game Window", parent);
        var t = w.Transform;
        var top = new Vector2(0.5f, 1f);
        // First, so the clock, the board and the titles draw over the arrows.
        var arrows = UiBuilder.Stretch("Arrow Area", t);

        var clock = UiBuilder.Element("Clock", t, top, new Vector2(0f, -36f), new Vector2(340f, 126f), new Vector2(0.5f, 1f));
        UiBuilder.Backdrop(clock, UiTheme.HudPanel, 44f);
        var digits = new Text[4];
        float[] xs = [-117f, -54f, 54f, 117f];
        for (var i = 0; i < 4; i++)
        {
            var d = UiBuilder.Element($"Digit {i + 1}", clock.Transform, new Vector2(0.5f, 0.5f), new Vector2(xs[i], 0f), new Vector2(66f, 110f));
            digits[i] = UiBuilder.TextIn(d, "0", 98f, UiTheme.Light);
        }
        UiBuilder.TextIn(UiBuilder.Element("Colon", clock.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(40f, 110f)),
            ":", 90f, UiTheme.Light);

        var kills = UiBuilder.Element("Kills", t, new Vector2(0f, 1f), new Vector2(32f, -190f), new Vector2(300f, 80f), new Vector2(0f, 1f));
        UiBuilder.Backdrop(kills, UiTheme.HudPanel, 40f);
        var killText = UiBuilder.Caption("Kills Text", kills.Transform, "Kills: 0", 50f, UiTheme.Sun);
        var feed = KillFeedOf(t);

        var rows = new List<InGameScoreItem>();
        for (var i = 0; i < 4; i++)
        {
            var row = UiBuilder.Element($"Board Row {i + 1}", t, new Vector2(1f, 1f), new Vector2(-32f, -190f - i * 76f),
                new Vector2(300f, 66f), new Vector2(1f, 1f));
            // A paper pill under the disk's colour: the rivals' see-through colours stay light over any ground,
            // so the dark text on them reads everywhere.
            UiBuilder.Backdrop(row, UiTheme.Paper, 33f);
            var background = UiBuilder.Backdrop(UiBuilder.Stretch("Colour", row.Transform), UiTheme.HudPanel, 33f);
            row.SceneObject.AddComponent<ContentSizeFitter>(f => f.Padding = new Vector4(28f, 28f, 0f, 0f));
            var text = UiBuilder.Caption("Score Text", row.Transform, "", 40f, UiTheme.Ink, outlined: false);
            var star = UiBuilder.Element("Player Star", row.Transform, new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(56f, 56f),
                new Vector2(1f, 0.5f));
            var starImage = star.SceneObject.AddComponent<Image>();
            starImage.Sprite = Sprite.Star;
            starImage.Color = UiTheme.Sun;
            starImage.RaycastTarget = false;
            star.SceneObject.SetActive(false);
            rows.Add(row.SceneObject.AddComponent<InGameScoreItem>(r =>
            {
                r.Background = background;
                r.ScoreText = text;
                r.PlayerMark = star.SceneObject;
            }));
            row.SceneObject.SetActive(false);
        }

        // Under the player's saw, where nothing of the board or the clock is, in a short window too.
        var sizeUp = UiBuilder.RisingTitle(t, "Size Up Title", "SIZE UP!", UiTheme.Sun, new Vector2(0f, -250f));
        var killTitle = UiBuilder.RisingTitle(t, "Kill Title", "KILL!", UiTheme.Coral, new Vector2(0f, -250f));

        // Over the clock, which it stands for while it shows (it carries the seconds).
        var banner30 = UiBuilder.Element("Last 30 Seconds", t, top, new Vector2(0f, -30f), new Vector2(640f, 134f), new Vector2(0.5f, 1f));
        UiBuilder.Backdrop(banner30, UiTheme.HudPanelSolid, 50f);
        var group30 = banner30.SceneObject.AddComponent<CanvasGroup>();
        UiBuilder.TextIn(UiBuilder.Element("Caption", banner30.Transform, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(380f, 110f),
            new Vector2(0f, 0.5f)), "HURRY UP!", 60f, UiTheme.Light, TextAnchor.MiddleLeft);
        var text30 = UiBuilder.TextIn(UiBuilder.Element("Seconds", banner30.Transform, new Vector2(1f, 0.5f), new Vector2(-44f, 0f),
            new Vector2(200f, 110f), new Vector2(1f, 0.5f)), "30s", 84f, UiTheme.Sun, TextAnchor.MiddleRight);
        banner30.SceneObject.SetActive(false);

        var banner5 = UiBuilder.Element("Last Five Seconds", t, top, new Vector2(0f, -170f), new Vector2(300f, 240f), new Vector2(0.5f, 1f));
        var group5 = banner5.SceneObject.AddComponent<CanvasGroup>();
        var text5 = UiBuilder.TextIn(banner5, "5", 200f, UiTheme.Coral);
        banner5.SceneObject.GetComponent<Outline>()!.EffectDistance = new Vector2(6f, -6f);
        banner5.SceneObject.SetActive(false);

        w.InGameScoreItems = rows;
        w.Feed = feed;
        w.KeepClear = [clock, kills, sizeUp, killTitle, banner30, banner5];
        w.KillScoreText = killText;
        w.TimerTexts = digits;
        w.SizeUpPanel = sizeUp;
        w.KillPanel = killTitle;
        w.ArrowArea = arrows.Transform;
        w.DiskArrowTemplate = templates.Arrow;
        w.PlusOneScoreTemplate = templates.PointsText;
        w.Last30SecondsTimer = group30;
        w.Last30SecondsText = text30;
        w.LastFiveSecondsTimer = group5;
        w.LastFiveSecondsText = text5;
        return w;
    }

    private static KillFeed KillFeedOf(Transform parent)
    {
        const float lineHeight = 50f;
        var root = UiBuilder.Element("Kill Feed", parent, new Vector2(0f, 1f), new Vector2(36f, -290f), new Vector2(560f, 4 * lineHeight),
            new Vector2(0f, 1f));
        var lines = new KillFeedLine[4];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = UiBuilder.Element($"Line {i + 1}", root.Transform, new Vector2(0f, 1f), new Vector2(0f, -i * lineHeight),
                new Vector2(560f, lineHeight - 4f), new Vector2(0f, 1f));
            var group = line.SceneObject.AddComponent<CanvasGroup>();
            Text Part(string name, string value, Color color) =>
                UiBuilder.TextIn(UiBuilder.Element(name, line.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, lineHeight - 4f),
                    new Vector2(0f, 0.5f)), value, 34f, color, TextAnchor.MiddleLeft);
            var eater = Part("Eater", "", UiTheme.Light);
            var verb = Part("Verb", "ate", UiTheme.Light);
            var victim = Part("Victim", "", UiTheme.Light);
            lines[i] = line.SceneObject.AddComponent<KillFeedLine>(l =>
            {
                l.Eater = eater;
                l.Verb = verb;
                l.Victim = victim;
                l.Group = group;
            });
            line.SceneObject.SetActive(false);
        }
        return root.SceneObject.AddComponent<KillFeed>(f => f.Lines = lines);
    }
}
