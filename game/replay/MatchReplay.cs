using Ai.League;
using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ui;

namespace Replays;

/// <summary>
/// Records every match the player plays and plays a recorded one again. A match starts, for both, at the end of
/// the frame in which it started: the clock is taken (or put back), the random sources start afresh from seeds
/// kept in the recording, and the disks' names, colours and poses are taken (or put back). From then on every
/// frame's delta, the player's steering in every physics step, the windows the player opened and the window's
/// hiding and showing are recorded; a replay feeds them back in the same frames and steps. A recording ends when
/// the scoreboard opens; it is then written to the replays folder. Every match frame folds the disks' positions
/// into a fingerprint, which a replay must reproduce.
/// </summary>
public sealed class MatchReplay : IReplaySource
{
    /// <summary>The delta of the frames a replay runs before its match starts (building the town).</summary>
    public const float LoadingDelta = 1f / 60f;

    /// <summary>A replay whose match has not started after this many frames gives up.</summary>
    public const int MaxFramesBeforeStart = 20_000;

    private const ulong HashOffset = 14695981039346656037UL;
    private const ulong HashPrime = 1099511628211UL;

    private readonly Runtime _runtime;
    private MatchRecording? _recording;
    private UiManager? _ui;
    private Disk? _player;
    private WindowType? _lastWindow;
    private bool _inMatch;
    private bool _matchDone;
    private int _frame;
    private int _step;
    private int _visibilityCursor;
    private int _windowCursor;
    private int _framesBeforeStart;
    private readonly List<Disk> _sorted = new();
    private ReplayWrite? _write;
    private string? _lastSavedPath;
    private int _lastSavedBytes;

    private MatchReplay(Runtime runtime)
    {
        _runtime = runtime;
        Store = new ReplayStore(runtime);
        runtime.FrameServices.Add(GameFrameServices.ReplaySteering, OnPhysicsStep);
        runtime.FrameServices.Add(GameFrameServices.ReplayEvents, OnEarlyUpdate);
        runtime.FrameServices.Add(GameFrameServices.ReplayFrames, OnLateUpdate);
        runtime.VisibilityChanged += OnVisibility;
        // A replay still being written when the game closes is finished first.
        runtime.Disposing += FinishWrite;
    }

    public static MatchReplay Of(Runtime runtime) => runtime.Services.Get<MatchReplay>() ?? Install(runtime);

    public static MatchReplay Install(Runtime runtime)
    {
        var existing = runtime.Services.Get<MatchReplay>();
        if (existing is not null) return existing;
        var replay = new MatchReplay(runtime);
        runtime.Services.Set(replay);
        return replay;
    }

    public ReplayStore Store { get; }

    /// <summary>False keeps the matches of this run unrecorded.</summary>
    public bool RecordsMatches { get; set; } = true;

    /// <summary>The replay being played, or null while the player plays.</summary>
    public MatchRecording? Playback { get; private set; }

    public bool IsPlayingBack => Playback is not null;

    public ReplayState State { get; private set; } = ReplayState.Loading;

    /// <summary>Why the replay could not be played (when <see cref="State"/> is Failed).</summary>
    public string? Problem { get; private set; }

    /// <summary>The match frames recorded or played so far.</summary>
    public int Frame => _frame;

    /// <summary>The fold of the disks' positions over the match frames so far.</summary>
    public ulong Fingerprint { get; private set; } = HashOffset;

    /// <summary>The scoreboard's rows as they stand now, best first.</summary>
    public List<string> Scoreboard()
    {
        InGameWindow.SortByScore(DiskManager.GetItems(), _sorted);
        var rows = new List<string>(_sorted.Count);
        foreach (var d in _sorted) rows.Add($"{d.Score}pts {d.Name}");
        return rows;
    }

    /// <summary>The last match recorded in this run, its file (or in-memory name) and size, once written.</summary>
    public MatchRecording? LastRecording { get; private set; }
    /// <remarks>The file is written on a worker: reading these waits for it, if it is not written yet.</remarks>
    public string? LastSavedPath
    {
        get
        {
            FinishWrite();
            return _lastSavedPath;
        }
    }

    public int LastSavedBytes
    {
        get
        {
            FinishWrite();
            return _lastSavedBytes;
        }
    }

    /// <summary>Raised when a recorded match has ended and its replay was written (or could not be).</summary>
    public event Action<MatchRecording>? Recorded;

    /// <summary>Called once when the replayed match has started (the runner puts back what it changed to get there).</summary>
    internal Action? PlaybackStarted { get; set; }

    public float PlayedSeconds { get; private set; }

    public float TotalSeconds { get; private set; }

    public bool IsOver => State is ReplayState.Finished or ReplayState.Failed;

    string? IReplaySource.Problem => State == ReplayState.Failed ? Problem : null;

    /// <summary>True while the match now being played is recorded (its replay is written when the scoreboard opens).</summary>
    public bool IsRecording => _recording is not null;

    private bool _watchRequested;

    /// <summary>The player asked to watch the last match again ("Watch replay" on the scoreboard).</summary>
    public void RequestWatch() => _watchRequested = true;

    /// <summary>
    /// The replay the player asked to watch, once: its bytes, or null with why it cannot be read in
    /// <paramref name="problem"/> (which stays null when nothing was asked for).
    /// </summary>
    public byte[]? TakeWatchRequest(out string? problem)
    {
        problem = null;
        if (!_watchRequested) return null;
        _watchRequested = false;
        if (LastSavedPath is not { } path)
        {
            problem = "it was not saved";
            return null;
        }
        if (Store.InMemory(path) is { } kept) return kept;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Plays <paramref name="recording"/> in this runtime, which must be fresh; its town is loaded by the caller.</summary>
    public void Play(MatchRecording recording)
    {
        Playback = recording;
        State = ReplayState.Loading;
        TotalSeconds = 0f;
        foreach (var d in recording.FrameDeltas) TotalSeconds += d;
        RecordsMatches = false;
    }

    /// <summary>
    /// The delta the host must run the next frame with; false once the replay has played every frame (or failed).
    /// Visibility changes recorded before that frame are reported to the runtime here.
    /// </summary>
    public bool TryNextFrame(out float delta)
    {
        delta = 0f;
        var r = Playback;
        if (r is null || State is ReplayState.Finished or ReplayState.Failed) return false;
        if (!_inMatch)
        {
            if (++_framesBeforeStart > MaxFramesBeforeStart)
            {
                Fail($"the match did not start within {MaxFramesBeforeStart} frames");
                return false;
            }
            delta = LoadingDelta;
            return true;
        }
        if (_frame >= r.FrameDeltas.Count)
        {
            State = ReplayState.Finished;
            return false;
        }
        var events = r.Events;
        while (_visibilityCursor < events.Count && events[_visibilityCursor].Frame <= _frame)
        {
            var e = events[_visibilityCursor++];
            if (e.Frame == _frame && e.Kind is ReplayEventKind.Hidden or ReplayEventKind.Shown)
            {
                _runtime.ReportVisibility(e.Kind == ReplayEventKind.Shown);
            }
        }
        delta = r.FrameDeltas[_frame];
        PlayedSeconds += delta;
        return true;
    }

    private void Fail(string problem)
    {
        State = ReplayState.Failed;
        Problem = problem;
        _inMatch = false;
        _matchDone = true;
    }

    private void OnVisibility(bool visible)
    {
        if (!_inMatch || IsPlayingBack || _recording is null) return;
        _recording.Events.Add(new ReplayEvent(_frame, visible ? ReplayEventKind.Shown : ReplayEventKind.Hidden, 0));
    }

    private void OnPhysicsStep()
    {
        if (!_inMatch || _player is null) return;
        if (Playback is { } r)
        {
            _step++;
            if (_step < r.Steering.Count) _player.SetMoveDirection(SteeringCode.Decode(r.Steering[_step]));
            return;
        }
        _recording!.Steering.Add(SteeringCode.Encode(_player.DesiredMoveDirection));
        _step++;
    }

    private void OnEarlyUpdate()
    {
        if (!_inMatch || Playback is not { } r || _ui is not { } ui) return;
        var events = r.Events;
        while (_windowCursor < events.Count && events[_windowCursor].Frame <= _frame)
        {
            var e = events[_windowCursor++];
            if (e.Frame != _frame || e.Kind != ReplayEventKind.OpenWindow) continue;
            var type = (WindowType)e.Value;
            if (ui.Current == type || !IsPlayersChoice(type)) continue;
            if (ui.Current == WindowType.Death && type == WindowType.InGame && FindWindow(ui, WindowType.Death) is DeathWindow death)
            {
                death.Respawn();
            }
            else if (FindWindow(ui, type) is not null)
            {
                ui.Open(type);
            }
        }
    }

    private void OnLateUpdate()
    {
        if (_write is { IsDone: true }) FinishWrite();
        var ui = UiManager.I;
        if (!ReferenceEquals(ui, _ui))
        {
            _ui = ui;
            // A new scene: a match that was still being recorded was left unfinished.
            if (_inMatch && !IsPlayingBack) _recording = null;
            if (_inMatch && IsPlayingBack) Fail("the match was left before its end");
            _inMatch = false;
            _matchDone = false;
        }
        if (ui is null || _matchDone) return;
        if (!_inMatch)
        {
            if (ui.IsGameStarted) Begin(ui);
            return;
        }
        if (_recording is { } recording)
        {
            recording.FrameDeltas.Add(_runtime.Time.RealDelta);
            if (ui.Current != _lastWindow)
            {
                if (ui.Current is { } now && IsPlayersChoice(now)) recording.Events.Add(new ReplayEvent(_frame, ReplayEventKind.OpenWindow, (int)now));
                _lastWindow = ui.Current;
            }
        }
        Fingerprint = (Fingerprint ^ DiskPositionHash.Of(DiskManager.GetItems())) * HashPrime;
        if (_recording is { } done && ui.Current == WindowType.Scoreboard)
        {
            EndRecording(done);
            return;
        }
        if (Playback is { } r && _frame >= r.FrameDeltas.Count - 1)
        {
            _inMatch = false;
            _matchDone = true;
            State = ReplayState.Finished;
        }
        _frame++;
    }

    private void Begin(UiManager ui)
    {
        _player = PlayerDisk.Find();
        if (_player is null || (!IsPlayingBack && !RecordsMatches))
        {
            _matchDone = true;
            return;
        }
        var disks = DiskManager.GetItems();
        var time = _runtime.Time;
        MatchRecording r;
        if (Playback is { } playback)
        {
            r = playback;
            if (disks.Count != r.Disks.Count)
            {
                Fail($"it was recorded with {r.Disks.Count} disks and this town has {disks.Count}");
                return;
            }
            IReadOnlyList<Grass> grass = GrassManager.I is null ? Array.Empty<Grass>() : GrassManager.GetItems();
            foreach (var g in r.Grass)
            {
                if (g.Index >= grass.Count)
                {
                    Fail("its grass does not fit this town");
                    return;
                }
            }
            time.Restore(r.Clock);
            for (var i = 0; i < disks.Count; i++) disks[i].RestoreStart(r.Disks[i]);
            RestoreGrass(r, grass);
            State = ReplayState.Playing;
            PlaybackStarted?.Invoke();
        }
        else
        {
            r = new MatchRecording
            {
                GameVersion = GameVersion.Text,
                RunSeed = _runtime.Seed,
                Town = _runtime.Scenes.ActiveScene.BuildIndex,
                Difficulty = (int)global::Difficulty.Current,
                Clock = time.Capture(),
                MatchSeed = _runtime.Random.Next(),
                DealSeed = _runtime.Random.Next(),
            };
            foreach (var d in disks) r.Disks.Add(d.CaptureStart());
            SettleAndCaptureGrass(r);
            r.FrameDeltas.Capacity = 8192;
            r.Steering.Capacity = 8192;
            r.Events.Capacity = 16;
            _recording = r;
        }
        _runtime.Reseed(r.MatchSeed);
        CollectionExtension.UseSystemRandom(new System.Random(r.DealSeed));
        StartAfresh();
        _runtime.Physics.Normalise();
        if (IsPlayingBack) _player.SetMoveDirection(SteeringCode.Decode(r.Steering.Count > 0 ? r.Steering[0] : 0u));
        _inMatch = true;
        _frame = 0;
        _step = 0;
        _visibilityCursor = 0;
        _windowCursor = 0;
        _lastWindow = ui.Current;
        Fingerprint = HashOffset;
    }

    /// <summary>
    /// What the town and the bots made of the wait before the match is made again from the match's start: the far
    /// scenery is swept now and then on the match's beat, and every bot chooses its state afresh.
    /// </summary>
    private static void StartAfresh()
    {
        if (DisableFarObjects.I is { } far)
        {
            far.PositionUpdate();
            far.RestartSweeps();
        }
        if (Ai.StateMachineManager.I is null) return;
        foreach (var machine in Ai.StateMachineManager.GetItems()) machine.StartAfresh();
    }

    /// <summary>
    /// Tufts the last match knocked that are still falling are sunk now, waiting to stand again, and every tuft's cut
    /// state is recorded, in one pass over the grass (a tuft's settling changes no other tuft's state).
    /// </summary>
    private static void SettleAndCaptureGrass(MatchRecording r)
    {
        if (GrassManager.I is null) return;
        var grass = GrassManager.GetItems();
        for (var i = 0; i < grass.Count; i++)
        {
            var item = grass[i].Item;
            if (item is null) continue;
            item.SettleFall();
            var state = item.GrassCutState(out var elapsed);
            if (state is 1 or 2) r.Grass.Add(new GrassCut(i, state, elapsed));
        }
    }

    /// <summary>The tufts waiting longest stand up first, as their waits were started in that order.</summary>
    private static void RestoreGrass(MatchRecording r, IReadOnlyList<Grass> grass)
    {
        var cuts = new List<GrassCut>(r.Grass);
        cuts.Sort((a, b) => a.State != b.State ? a.State.CompareTo(b.State)
            : a.StandElapsed != b.StandElapsed ? b.StandElapsed.CompareTo(a.StandElapsed) : a.Index.CompareTo(b.Index));
        foreach (var g in cuts) grass[g.Index].Item?.RestoreGrassCutState(g.State, g.StandElapsed);
    }

    private void EndRecording(MatchRecording r)
    {
        _inMatch = false;
        _matchDone = true;
        _recording = null;
        r.Fingerprint = Fingerprint;
        r.Scoreboard.AddRange(Scoreboard());
        LastRecording = r;
        FinishWrite();
        if (Store.Folder is { } folder)
        {
            // Encoded, flushed and renamed on a worker, so that the frame that opens the scoreboard pays none of it.
            // The recording is the worker's to read from here on: nothing changes it any more.
            _write = ReplayWrite.Start(r, folder);
            return;
        }
        var bytes = ReplayFormat.Write(r);
        _lastSavedBytes = bytes.Length;
        _lastSavedPath = Store.Save(bytes);
        Recorded?.Invoke(r);
    }

    /// <summary>Waits for the replay being written, if any, and reports what came of it on the game's thread.</summary>
    private void FinishWrite()
    {
        if (_write is not { } write) return;
        _write = null;
        write.Wait();
        if (write.Fault is { } fault) _runtime.Log.Error($"The match's replay could not be encoded: {fault}");
        else Store.Report(write.Folder, write.Problem);
        _lastSavedBytes = write.Bytes;
        _lastSavedPath = write.Path;
        Recorded?.Invoke(write.Recording);
    }

    /// <summary>The windows a player opens during a match; the game opens the others (death, time-out, scoreboard) itself.</summary>
    private static bool IsPlayersChoice(WindowType type) =>
        type is WindowType.InGame or WindowType.Pause or WindowType.Settings;

    private static BaseWindow? FindWindow(UiManager ui, WindowType type)
    {
        foreach (var w in ui.Windows)
        {
            if (w.WindowType == type) return w.BaseWindow;
        }
        return null;
    }
}
