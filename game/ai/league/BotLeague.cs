using System.Diagnostics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Engine.Input;
using Ui;

namespace Ai.League;

/// <summary>
/// Plays whole matches headless, one after another in one run of the game as a player would, with the player's
/// disk on a stand-in (the autopilot, or a person holding keys), and records how every disk played. Same seed,
/// same matches.
/// </summary>
public sealed class BotLeague : IDisposable
{
    public const float MatchSeconds = 90f;

    /// <summary>Time a match may spend loading, in menus and windows and unloading before the league gives up.</summary>
    public const float MaxSecondsOutsideMatch = 120f;

    /// <summary>How often the disks are sampled, in frames (a tenth of a second at 60 frames a second).</summary>
    public const int SampleEveryFrames = 6;

    /// <summary>How often the disks' positions are fingerprinted into the match's trace, in frames.</summary>
    public const int TraceEveryFrames = 50;

    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly string _dataDirectory;
    // A second of thinking in one frame is far past anything measured; longer still counts in the top bucket.
    private readonly TickHistogram _thinking = new(Stopwatch.Frequency);
    private readonly List<string> _errors = new();

    /// <param name="difficulty">The bots' level for the whole league; null keeps the default (Normal).</param>
    /// <param name="standIn">What plays the player's disk.</param>
    public BotLeague(int? seed, float matchSeconds = MatchSeconds, bool profile = false, DifficultyLevel? difficulty = null,
        PlayerStandIn standIn = PlayerStandIn.Autopilot)
    {
        MatchLength = matchSeconds;
        StandIn = standIn;
#pragma warning disable RS0030 // a private temp folder name, not game randomness
        _dataDirectory = Path.Combine(Path.GetTempPath(), "ripsaw-league-" + Guid.NewGuid().ToString("N"));
#pragma warning restore RS0030
        Directory.CreateDirectory(_dataDirectory);
        _runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            DataDirectory = _dataDirectory,
            Headless = true,
            NoAnalytics = true,
            Profile = profile,
        });
        _runtime.Log.Logged += entry =>
        {
            if (entry.Level == LogLevel.Error) _errors.Add(entry.Message);
        };
        if (difficulty is { } level) Difficulty.Set(level);
        _host = new HeadlessHost(_runtime) { BeforeFrame = _ => BeforeFrame() };
        GameSetup.Install(_runtime);
        _runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
    }

    public int Seed => _runtime.Seed;

    public PlayerStandIn StandIn { get; }

    /// <summary>The frame phases' times over the whole league, when it was made with profiling on.</summary>
    public string ProfileReport() => _runtime.Profiler.Report();
    public float MatchLength { get; }
    public List<MatchResult> Results { get; } = new();
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The bots' thinking time of every match frame, in stopwatch ticks.</summary>
    public TickHistogram Thinking => _thinking;

    public long ThinkingBytes { get; private set; }

    public long ThinkingFrames { get; private set; }

    public int ThinkingFramesAllocating { get; private set; }

    /// <summary>
    /// Plays the next match through the game's own flow (loading, the match, time-out, scoreboard, unloading) and
    /// returns it once its scene has gone. Buttons are pressed with the "go on" key, as a player would.
    /// </summary>
    public MatchResult PlayMatch()
    {
        var watch = Stopwatch.StartNew();
        var cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        var time = _runtime.Time;
        var budget = MaxFramesPerMatch;
        while (UiManager.I is not { IsGameStarted: true }) Frame(ref budget, "start");
        var scene = _runtime.Scenes.ActiveScene;
        var disks = DiskManager.GetItems();
        var records = new List<DiskRecord>(disks.Count);
        for (var i = 0; i < disks.Count; i++) records.Add(new DiskRecord(disks[i], i));
        var manager = StateMachineManager.I;
        if (manager is not null) manager.MeasureSteps = true;

        var startedAt = time.GameNow;
        var sampledAt = startedAt;
        var frame = 0;
        var shortMatch = MatchLength < InGameWindow.PlayTimeSeconds;
        var trace = new List<ulong>(MaxFramesPerMatch / TraceEveryFrames + 1);
        while (UiManager.I is { Current: not WindowType.Timeout } ui)
        {
            // A league of short matches ends each one the way the clock would.
            if (shortMatch && time.GameNow - startedAt >= MatchLength && ui.Current == WindowType.InGame)
            {
                ui.Open(WindowType.Timeout);
                break;
            }
            Frame(ref budget, "time-out");
            if (manager is not null && manager.IsActiveAndEnabled && time.GameDelta > 0f) CountThinking(manager);
            if (++frame % TraceEveryFrames == 0) trace.Add(DiskPositionHash.Of(disks));
            if (frame % SampleEveryFrames != 0) continue;
            var seconds = time.GameNow - sampledAt;
            sampledAt = time.GameNow;
            foreach (var r in records) r.Sample(seconds);
        }
        var matchSeconds = time.GameNow - startedAt;
        foreach (var r in records) r.Finish();
        var ends = records.Select(r => new DiskEnd(r.Name, r.Score, r.StageIndex, r.Kills, r.Deaths)).ToList();
        while (_runtime.Scenes.ActiveScene == scene) Frame(ref budget, "the scene's unloading");
        _runtime.Input.SetKey(Key.Enter, false);
        var result = new MatchResult
        {
            Number = Results.Count + 1,
            Town = scene.Name,
            Seconds = matchSeconds,
            Records = records,
            Ends = ends,
            WallSeconds = watch.Elapsed.TotalSeconds,
            CpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds,
            PositionTrace = trace,
        };
        Results.Add(result);
        return result;
    }

    /// <summary>Frames a match may take, loading to unloading, before the league gives up on it.</summary>
    private int MaxFramesPerMatch => (int)((MatchLength + MaxSecondsOutsideMatch) / HeadlessHost.DefaultDelta);

    private void Frame(ref int budget, string waitingFor)
    {
        if (--budget < 0)
        {
            var ui = UiManager.I;
            throw new InvalidOperationException(
                $"The match in {_runtime.Scenes.ActiveScene.Name} did not reach {waitingFor} (window: {ui?.Current.ToString() ?? "none"}).");
        }
        _host.RunFrames(1);
    }

    private void CountThinking(StateMachineManager manager)
    {
        _thinking.Add(manager.LastStepTicks);
        ThinkingFrames++;
        ThinkingBytes += manager.LastStepAllocatedBytes;
        if (manager.LastStepAllocatedBytes > 0) ThinkingFramesAllocating++;
    }

    /// <summary>Puts the stand-in on the player's disk of a newly built scene, before its match starts.</summary>
    private void BeforeFrame()
    {
        TakeOverThePlayer();
        PressGoOn();
    }

    /// <summary>On a window that waits for the player, the "go on" key goes down every other frame.</summary>
    private void PressGoOn()
    {
        var waiting = UiManager.I?.Current is WindowType.Main or WindowType.Death or WindowType.Scoreboard;
        _runtime.Input.SetKey(Key.Enter, waiting && _runtime.Time.FrameCount % 2 == 0);
    }

    private void TakeOverThePlayer()
    {
        // Like the bots, the stand-in makes its first choice in the whole town.
        var player = PlayerController.I;
        if (player is null || UiManager.I is not { IsWorldBuilt: true }) return;
        if (player.GetComponent<Autopilot>() is not null || player.GetComponent<KeyHolder>() is not null) return;
        if (StandIn == PlayerStandIn.Keys) KeyHolder.Attach(player.SceneObject);
        else Autopilot.Attach(player.SceneObject);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}
