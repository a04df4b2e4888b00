using System.Diagnostics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ui;

namespace Ai.League;

/// <summary>
/// Plays whole matches headless, one after another in one run of the game as a player would, with the player's
/// disk on the autopilot, and records how every disk played. Same seed, same matches.
/// </summary>
public sealed class BotLeague : IDisposable
{
    public const float MatchSeconds = 90f;

    /// <summary>Game time allowed from a scene load until its match starts before the league gives up.</summary>
    public const float MaxSecondsToStart = 60f;

    /// <summary>How often the disks are sampled, in frames (a tenth of a second at 60 frames a second).</summary>
    public const int SampleEveryFrames = 6;

    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly string _dataDirectory;
    private readonly List<long> _thinkingTicks = new(64 * 1024);
    private readonly List<string> _errors = new();

    public BotLeague(int? seed, float matchSeconds = MatchSeconds)
    {
        MatchLength = matchSeconds;
        _dataDirectory = Path.Combine(Path.GetTempPath(), "ripsaw-league-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDirectory);
        _runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = _dataDirectory, Headless = true });
        _runtime.Log.Logged += entry =>
        {
            if (entry.Level == LogLevel.Error) _errors.Add(entry.Message);
        };
        _host = new HeadlessHost(_runtime) { BeforeFrame = _ => TakeOverThePlayer() };
        GameSetup.Install(_runtime);
        _runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
    }

    public int Seed => _runtime.Seed;
    public float MatchLength { get; }
    public List<MatchResult> Results { get; } = new();
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The bots' thinking time of every match frame, in stopwatch ticks.</summary>
    public IReadOnlyList<long> ThinkingTicks => _thinkingTicks;

    public long ThinkingBytes { get; private set; }

    public long ThinkingFrames { get; private set; }

    public int ThinkingFramesAllocating { get; private set; }

    /// <summary>Plays the next match to its end and returns it.</summary>
    public MatchResult PlayMatch()
    {
        var watch = Stopwatch.StartNew();
        var time = _runtime.Time;
        var loadedAt = time.GameNow;
        while (UiManager.I is not { IsGameStarted: true })
        {
            if (time.GameNow - loadedAt > MaxSecondsToStart)
            {
                throw new InvalidOperationException($"The match in {_runtime.Scenes.ActiveScene.Name} did not start within {MaxSecondsToStart} s.");
            }
            _host.RunFrames(1);
        }
        var town = _runtime.Scenes.ActiveScene.Name;
        var disks = DiskManager.GetItems();
        var records = new List<DiskRecord>(disks.Count);
        for (var i = 0; i < disks.Count; i++) records.Add(new DiskRecord(disks[i], i));
        var manager = StateMachineManager.I;
        if (manager is not null) manager.MeasureSteps = true;

        var startedAt = time.GameNow;
        var sampledAt = startedAt;
        var frame = 0;
        while (time.GameNow - startedAt < MatchLength)
        {
            _host.RunFrames(1);
            if (manager is not null && manager.IsActiveAndEnabled) CountThinking(manager);
            if (++frame % SampleEveryFrames != 0) continue;
            var seconds = time.GameNow - sampledAt;
            sampledAt = time.GameNow;
            foreach (var r in records) r.Sample(seconds);
        }
        foreach (var r in records) r.Finish();
        var ends = records.Select(r => new DiskEnd(r.Name, r.Disk.Score, r.Disk.CurrentStageIndex, r.Disk.Kills, r.Deaths)).ToList();
        _runtime.Scenes.LoadScene(GameSetup.StartupScene);
        _host.RunFrames(1);
        var result = new MatchResult
        {
            Number = Results.Count + 1,
            Town = town,
            Seconds = time.GameNow - startedAt,
            Records = records,
            Ends = ends,
            WallSeconds = watch.Elapsed.TotalSeconds,
        };
        Results.Add(result);
        return result;
    }

    private void CountThinking(StateMachineManager manager)
    {
        _thinkingTicks.Add(manager.LastStepTicks);
        ThinkingFrames++;
        ThinkingBytes += manager.LastStepAllocatedBytes;
        if (manager.LastStepAllocatedBytes > 0) ThinkingFramesAllocating++;
    }

    /// <summary>Puts the autopilot on the player's disk of a newly built scene, before its match starts.</summary>
    private void TakeOverThePlayer()
    {
        var player = PlayerController.I;
        if (player is null || player.GetComponent<Autopilot>() is not null) return;
        Autopilot.Attach(player.SceneObject);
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
