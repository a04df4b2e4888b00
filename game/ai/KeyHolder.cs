using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ui;

namespace Ai;

/// <summary>
/// Plays the player's disk the way a person holding the arrow keys does: one of the eight key directions held at
/// full stick for a few seconds, then another; a run that stops getting anywhere (a wall, a house it cannot cut
/// yet, the border) turns at once to a direction at least a quarter turn away. It presses the keyboard's keys, so
/// the disk goes through the player's own controls and their smoothing. It knows nothing of the other disks.
/// </summary>
public sealed class KeyHolder : Component
{
    public const float ShortestRun = 2f;
    public const float LongestRun = 5f;

    /// <summary>How often the run's progress is checked, in game seconds.</summary>
    public const float ProgressCheckSeconds = 0.3f;

    /// <summary>A run that covers less than this share of the disk's speed over a check has met a wall.</summary>
    public const float BlockedProgressShare = 0.3f;

    /// <summary>Two walls met within this many seconds make a corner: the next run leaves both behind.</summary>
    public const float CornerMemorySeconds = 1.5f;

    /// <summary>The eight key directions, a quarter turn apart every two entries: (right − left, up − down).</summary>
    private static readonly (int X, int Z)[] Directions = [(1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1)];

    private Disk _disk = null!;
    private System.Random _random = null!;
    private int _direction = -1;
    private float _runLeft;
    private float _checkSpan;
    private float _checkElapsed;
    private Vector3 _checkFrom;
    private bool _wasPushed;
    private int _lastBlocked = -1;
    private float _lastBlockedAt;

    /// <summary>Puts a person holding keys on the player's disk; call it on the live disk object before its match starts.</summary>
    public static KeyHolder Attach(SceneObject playerDisk) => playerDisk.AddComponent<KeyHolder>();

    /// <summary>Direction of the held keys, index into the eight; −1 before the match.</summary>
    public int Direction => _direction;

    /// <summary>Runs ended by a wall, and runs ended by the clock.</summary>
    public int WallTurns { get; private set; }
    public int TimedTurns { get; private set; }

    protected override void OnCreate()
    {
        _disk = GetComponent<Disk>()!;
        _random = new System.Random(Runtime.Random.Next());
    }

    protected override void OnUpdate()
    {
        if (UiManager.I is not { IsGameStarted: true } ui) return;
        // Hands off the keys while a window other than the match's is in front: they would move its focus.
        if (!_disk.IsAlive || ui.Current != WindowType.InGame)
        {
            Press(-1);
            _direction = -1;
            return;
        }
        var position = Transform.Position;
        if (_direction < 0)
        {
            StartRun(_random.Next(Directions.Length), position);
            Press(_direction);
            return;
        }
        var dt = Runtime.Time.GameDelta;
        _runLeft -= dt;
        // Thrown back by a wall it cannot cut (or a disk of its size): turn away as it bounces.
        var pushed = _disk.IsMovementBlocked;
        var bounced = pushed && !_wasPushed;
        _wasPushed = pushed;
        if (bounced)
        {
            WallTurns++;
            StartRun(QuarterTurnOrMore(), position);
        }
        if (pushed)
        {
            // The run's progress counts from the end of the push, once the keys drive the disk again.
            _checkElapsed = 0f;
            _checkFrom = position;
            Press(_direction);
            return;
        }
        _checkElapsed += dt;
        if (_checkElapsed >= _checkSpan)
        {
            var moved = new Vector2(position.X - _checkFrom.X, position.Z - _checkFrom.Z).Length();
            var expected = _disk.CurrentSpeed() * _checkElapsed;
            if (moved < BlockedProgressShare * expected)
            {
                WallTurns++;
                StartRun(QuarterTurnOrMore(), position);
            }
            else
            {
                _checkSpan = ProgressCheckSeconds;
                _checkElapsed = 0f;
                _checkFrom = position;
            }
        }
        if (_runLeft <= 0f)
        {
            TimedTurns++;
            StartRun(AnyOther(), position);
        }
        Press(_direction);
    }

    private void StartRun(int direction, Vector3 position)
    {
        _direction = direction;
        _runLeft = ShortestRun + _random.NextSingle() * (LongestRun - ShortestRun);
        // The keys' smoothing takes a third of a second to reach full stick; the first check allows for it.
        _checkSpan = ProgressCheckSeconds * 2f;
        _checkElapsed = 0f;
        _checkFrom = position;
    }

    /// <summary>
    /// One of the five directions a quarter turn or more from the held one, away from what stopped it; in a corner,
    /// also away from the wall met just before.
    /// </summary>
    private int QuarterTurnOrMore()
    {
        var now = Runtime.Time.GameNow;
        var before = now - _lastBlockedAt < CornerMemorySeconds ? _lastBlocked : -1;
        _lastBlocked = _direction;
        _lastBlockedAt = now;
        var choice = 0;
        for (var attempt = 0; attempt < 8; attempt++)
        {
            choice = (_direction + 2 + _random.Next(5)) % Directions.Length;
            if (before < 0 || StepsBetween(choice, before) > 1) break;
        }
        return choice;
    }

    /// <summary>How many eighth turns apart two key directions are (0 to 4).</summary>
    private static int StepsBetween(int a, int b)
    {
        var d = Math.Abs(a - b) % Directions.Length;
        return Math.Min(d, Directions.Length - d);
    }

    private int AnyOther() => (_direction + 1 + _random.Next(Directions.Length - 1)) % Directions.Length;

    private void Press(int direction)
    {
        var (x, z) = direction < 0 ? (0, 0) : Directions[direction];
        var input = Runtime.Input;
        input.SetKey(Key.Right, x > 0);
        input.SetKey(Key.Left, x < 0);
        input.SetKey(Key.Up, z > 0);
        input.SetKey(Key.Down, z < 0);
    }
}
