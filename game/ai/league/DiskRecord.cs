using System.Numerics;
using Ai.States;
using Managers;

namespace Ai.League;

/// <summary>What one disk did in one match of the league, sampled every few frames.</summary>
public sealed class DiskRecord
{
    /// <summary>A disk counts as blocked once it has steered without getting anywhere for longer than this.</summary>
    public const float BlockedAfterSeconds = 1f;

    /// <summary>Moving slower than this share of its speed while steering is not getting anywhere.</summary>
    public const float BlockedSpeedShare = 0.1f;

    /// <summary>
    /// A disk that has scored nothing for this long while alive and with grow items left is stuck: from then on,
    /// until it scores, its time counts as <see cref="StuckSeconds"/>.
    /// </summary>
    public const float StuckAfterScorelessSeconds = 10f;

    public static readonly string[] StateNames = [nameof(Idle), nameof(MoveAround), nameof(Eat), nameof(Attack), nameof(Run)];

    private Disk? _disk;
    private StateMachine? _machine;
    private bool _wasAlive;
    private Vector3 _lastPosition;
    private Vector3 _lastDirection;
    private float _stretch;
    private bool _wasPushed;
    private Vector3 _windowStart;
    private float _windowSeconds;
    private float _scoreless;
    private readonly float _startedAt;

    public DiskRecord(Disk disk, int slot)
    {
        _disk = disk;
        Slot = slot;
        Name = disk.Name;
        _machine = disk.GetComponent<StateMachine>();
        _wasAlive = disk.IsAlive;
        _lastPosition = disk.Transform.Position;
        _windowStart = _lastPosition;
        _startedAt = disk.Runtime.Time.GameNow;
        disk.OnScoreAdd += CountCut;
    }

    /// <summary>The disk while the match runs; a finished record keeps only its figures, not the torn-down scene.</summary>
    public Disk Disk => _disk ?? throw new InvalidOperationException($"The record of {Name} was finished; read its Score and Kills.");

    /// <summary>The disk's points, kills and grow stage when the record was finished.</summary>
    public int Score { get; private set; }
    public int Kills { get; private set; }
    public int StageIndex { get; private set; }
    public int Slot { get; }
    public string Name { get; }
    public int Deaths { get; private set; }
    public int Cuts { get; private set; }
    public float AliveSeconds { get; private set; }

    /// <summary>Time spent steering without getting anywhere, in stretches longer than <see cref="BlockedAfterSeconds"/>.</summary>
    public float BlockedSeconds { get; private set; }
    public float LongestBlocked { get; private set; }

    /// <summary>Time alive past the first <see cref="StuckAfterScorelessSeconds"/> of a stretch without points while grow items were left.</summary>
    public float StuckSeconds { get; private set; }

    /// <summary>Game seconds from the record's start (the match's) to the disk's first points; null when it scored nothing.</summary>
    public float? FirstPointsSeconds { get; private set; }
    public int Reversals { get; private set; }
    public float Travelled { get; private set; }

    /// <summary>How far the disk would have gone at its full speed of the moment over its time alive.</summary>
    public float FullSpeedDistance { get; private set; }

    /// <summary>Points from houses and big houses (items worth 200 and more), of all the points it scored.</summary>
    public int HousePoints { get; private set; }
    public int CutPoints { get; private set; }

    /// <summary>Items worth this many points and more are houses.</summary>
    public const int HousePointsFrom = 200;

    /// <summary>
    /// Time spent in windows of <see cref="LingerWindow"/> seconds alive in which the disk got no further than
    /// <see cref="LingerReachInSizes"/> of its sizes from where the window began: hovering about one spot.
    /// </summary>
    public float LingerSeconds { get; private set; }

    public const float LingerWindow = 5f;
    public const float LingerReachInSizes = 2f;

    /// <summary>Times the disk was thrown back, by a wall it cannot cut or a disk of its own size.</summary>
    public int Pushes { get; private set; }
    public float[] StateSeconds { get; } = new float[StateNames.Length];

    /// <summary>Takes in the <paramref name="seconds"/> of game time since the last sample.</summary>
    public void Sample(float seconds)
    {
        var disk = Disk;
        var alive = disk.IsAlive;
        if (_wasAlive && !alive) Deaths++;
        _wasAlive = alive;
        var position = disk.Transform.Position;
        if (!alive)
        {
            EndStretch();
            _scoreless = 0f;
            _windowSeconds = 0f;
            _windowStart = position;
            _lastDirection = Vector3.Zero;
            _lastPosition = position;
            return;
        }
        AliveSeconds += seconds;
        CountScoreless(seconds);
        _windowSeconds += seconds;
        if (_windowSeconds >= LingerWindow)
        {
            var reach = new Vector2(position.X - _windowStart.X, position.Z - _windowStart.Z).Length();
            if (reach < LingerReachInSizes * disk.Size) LingerSeconds += _windowSeconds;
            _windowSeconds = 0f;
            _windowStart = position;
        }
        var pushed = disk.IsMovementBlocked;
        if (pushed && !_wasPushed) Pushes++;
        _wasPushed = pushed;
        if (_machine?.ActiveState is { } state) StateSeconds[IndexOf(state)] += seconds;

        var moved = new Vector2(position.X - _lastPosition.X, position.Z - _lastPosition.Z).Length();
        _lastPosition = position;
        Travelled += moved;
        FullSpeedDistance += disk.CurrentSpeed() * seconds;
        var desired = disk.DesiredMoveDirection;
        var steering = desired.LengthSquared() > 0.25f && !disk.IsMovementBlocked && !disk.IsBeingEaten();
        if (steering && moved < BlockedSpeedShare * disk.CurrentSpeed() * seconds) _stretch += seconds;
        else EndStretch();

        if (desired.LengthSquared() <= 1e-6f) return;
        var direction = Vector3.Normalize(desired);
        if (_lastDirection != Vector3.Zero && Vector3.Dot(direction, _lastDirection) < 0f) Reversals++;
        _lastDirection = direction;
    }

    /// <summary>Closes the record at the end of the match and lets go of the disk.</summary>
    public void Finish()
    {
        EndStretch();
        if (_disk is not { } disk) return;
        disk.OnScoreAdd -= CountCut;
        Score = disk.Score;
        Kills = disk.Kills;
        StageIndex = disk.CurrentStageIndex;
        _disk = null;
        _machine = null;
    }

    private void EndStretch()
    {
        if (_stretch > BlockedAfterSeconds)
        {
            BlockedSeconds += _stretch;
            LongestBlocked = MathF.Max(LongestBlocked, _stretch);
        }
        _stretch = 0f;
    }

    private void CountScoreless(float seconds)
    {
        if (GrowItemManager.GetItems().Count == 0)
        {
            _scoreless = 0f;
            return;
        }
        var before = _scoreless;
        _scoreless += seconds;
        if (_scoreless > StuckAfterScorelessSeconds) StuckSeconds += _scoreless - MathF.Max(before, StuckAfterScorelessSeconds);
    }

    private void CountCut(int points, bool sizeIncreased)
    {
        Cuts++;
        CutPoints += points;
        if (points >= HousePointsFrom) HousePoints += points;
        _scoreless = 0f;
        FirstPointsSeconds ??= Disk.Runtime.Time.GameNow - _startedAt;
    }

    private static int IndexOf(State state) => state switch
    {
        Idle => 0,
        MoveAround => 1,
        Eat => 2,
        Attack => 3,
        _ => 4,
    };
}
