using System.Globalization;
using System.Text;
using Managers;
using Ripsaw.Engine;

namespace Ui;

/// <summary>
/// Keeps the short story of the player's match for the scoreboard: what it cut, by kind; how long it spent in
/// each grow stage; how long it led the board; its kills. It counts game time from the start of the match until
/// the clock runs out.
/// </summary>
public sealed class MatchReport : Component
{
    /// <summary>The kinds of scenery, told apart by what a cut pays.</summary>
    public static readonly (int Points, string One, string Many)[] Kinds =
    [
        (10, "prop", "props"),
        (50, "tree", "trees"),
        (200, "house", "houses"),
        (1000, "big house", "big houses"),
    ];

    private readonly int[] _cutByKind = new int[Kinds.Length];
    private float[] _stageSeconds = Array.Empty<float>();
    // Room for a town's disks, so that the first sort of the match grows nothing.
    private readonly List<Disk> _sorted = new(16);
    private Disk? _player;
    private Action<int, bool>? _onScore;
    private bool _ended;
    private bool _wasAlive = true;

    public float SecondsOnTop { get; private set; }
    public int Kills => _player?.Kills ?? 0;

    /// <summary>Times the player's disk was eaten in this match.</summary>
    public int Deaths { get; private set; }

    /// <summary>The highest grow stage the player's disk reached, counted from 0.</summary>
    public int BestStage { get; private set; }

    /// <summary>Game time from the start of the match until the clock ran out.</summary>
    public float Seconds { get; private set; }
    public IReadOnlyList<float> StageSeconds => _stageSeconds;

    public int CutCount(int kindIndex) => _cutByKind[kindIndex];

    /// <summary>Stops the counting (the clock has run out).</summary>
    public void End() => _ended = true;

    protected override void OnUpdate()
    {
        if (_ended || UiManager.I is not { IsGameStarted: true }) return;
        if (!ObjectLife.IsAlive(_player)) Follow(PlayerDisk.Find());
        if (_player is null) return;
        var dt = Time.Delta;
        Seconds += dt;
        if (_wasAlive && !_player.IsAlive) Deaths++;
        _wasAlive = _player.IsAlive;
        if (!_player.IsAlive) return;
        var stage = _player.CurrentStageIndex;
        BestStage = Math.Max(BestStage, stage);
        if (stage < _stageSeconds.Length) _stageSeconds[stage] += dt;
        if (_player.Score <= 0) return;
        InGameWindow.SortByScore(DiskManager.GetItems(), _sorted);
        if (_sorted.Count > 0 && ReferenceEquals(_sorted[0], _player)) SecondsOnTop += dt;
    }

    private void Follow(Disk? player)
    {
        if (_player is not null && _onScore is not null) _player.OnScoreAdd -= _onScore;
        _player = player;
        if (player is null) return;
        _stageSeconds = new float[Math.Max(1, player.GrowStages.Length)];
        player.OnScoreAdd += _onScore ??= Count;
    }

    private void Count(int points, bool sizeIncreased)
    {
        if (_ended) return;
        for (var i = 0; i < Kinds.Length; i++)
        {
            if (Kinds[i].Points != points) continue;
            _cutByKind[i]++;
            return;
        }
    }

    /// <summary>Three short lines: cuts by kind, time per stage, time on top and kills.</summary>
    public string Describe()
    {
        var b = new StringBuilder();
        b.Append("Cut ");
        var any = false;
        for (var i = 0; i < Kinds.Length; i++)
        {
            var n = _cutByKind[i];
            if (n == 0) continue;
            if (any) b.Append(" · ");
            b.Append(n.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(n == 1 ? Kinds[i].One : Kinds[i].Many);
            any = true;
        }
        if (!any) b.Append("nothing");
        b.Append('\n').Append("Stage time ");
        var shown = 0;
        for (var i = 0; i < _stageSeconds.Length; i++)
        {
            if (_stageSeconds[i] < 0.5f) continue;
            if (shown++ > 0) b.Append(" · ");
            b.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(": ").Append(Clock(_stageSeconds[i]));
        }
        if (shown == 0) b.Append("none");
        b.Append('\n').Append("Top of the board ").Append(Clock(SecondsOnTop))
            .Append(" · Kills ").Append(Kills.ToString(CultureInfo.InvariantCulture));
        return b.ToString();
    }

    private static string Clock(float seconds)
    {
        var s = (int)MathF.Round(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}", s / 60, s % 60);
    }

    protected override void OnDestroyed()
    {
        if (_player is not null && _onScore is not null) _player.OnScoreAdd -= _onScore;
    }
}
