using Ripsaw.Engine;

namespace CustomAnalytics;

/// <summary>
/// Reports the start and the finish of each level and counts the levels played on this installation (in the
/// settings store). Lives for the whole run, so what a start remembers reaches the finish.
/// </summary>
public sealed class GameplayAnalytics : Component
{
    public const string gamesPlayedSaveName = "gamesPlayedSaveName";

    // In whole ticks of the game-time clock: seconds as doubles, subtracted, can fall a hair short of a whole
    // second, and a 90 s match would be reported as 89.
    private long _startTimeStump;
    // Kept with the other level values; nothing counts games in a row yet.
    private readonly int _gamesInARow = 0;
    private int _lastLevelNumber;
    private int _lastLevelLoop;
    private string _lastLevelName = "";
    private int _enemiesKilledOnLevel;
    private readonly KeyValuePair<string, object>[] _startParameters = new KeyValuePair<string, object>[2];
    private readonly KeyValuePair<string, object>[] _finishParameters = new KeyValuePair<string, object>[5];

    // Game time is read from the game-time clock's whole ticks: the frame clock's float sum of deltas drifts by
    // a few hundredths over a match, enough to report a 90-second match as 89.

    /// <summary>
    /// The run's instance; without one, a new detached instance on every read (it keeps nothing from one call to
    /// the next, so a finish it reports counts its time from game time 0 and level number 0).
    /// </summary>
    public static GameplayAnalytics Instance => Current(Runtime.Current) ?? new GameplayAnalytics();

    /// <summary>The instance placed in the run, if any.</summary>
    public static GameplayAnalytics? Current(Runtime runtime)
    {
        var instance = runtime.Services.Get<GameplayAnalytics>();
        return instance.IsAlive() ? instance : null;
    }

    public int LastLevelNumber => _lastLevelNumber;
    public int LastLevelLoop => _lastLevelLoop;
    public string LastLevelName => _lastLevelName;
    public int GamesInARow => _gamesInARow;
    public int EnemiesKilledOnLevel => _enemiesKilledOnLevel;

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
        SceneObject.KeepAcrossSceneLoads();
    }

    public void SendLevelStartEvent(int levelNumber, int levelLoop, string levelName)
    {
        var runtime = Host;
        var played = runtime.Settings.GetInt(gamesPlayedSaveName, 0);
        _lastLevelNumber = levelNumber;
        _lastLevelLoop = levelLoop;
        _lastLevelName = levelName;
        _startParameters[0] = new("level_count", played + 1);
        _startParameters[1] = new("level_number", _lastLevelNumber);
        AnalyticsServices.Of(runtime).Analytics.ReportEvent("level_start", _startParameters);
        // The count is written on a pool thread: the write is flushed to disk, and the frame a match starts in is its
        // heaviest.
        if (SceneObject is null)
        {
            runtime.Settings.SetInt(gamesPlayedSaveName, played + 1);
        }
        else
        {
            runtime.Settings.SetIntWithoutSaving(gamesPlayedSaveName, played + 1);
            runtime.Settings.SaveInBackground();
        }
        _startTimeStump = runtime.GameTime.NowTicks;
        _enemiesKilledOnLevel = 0;
    }

    public void SendLevelFinishEvent(string result, int percentComplete)
    {
        var runtime = Host;
        var played = runtime.Settings.GetInt(gamesPlayedSaveName, 0);
        _finishParameters[0] = new("level_count", played);
        _finishParameters[1] = new("result", result);
        _finishParameters[2] = new("time", (int)((runtime.GameTime.NowTicks - _startTimeStump) / TimeSpan.TicksPerSecond));
        _finishParameters[3] = new("progress", percentComplete);
        _finishParameters[4] = new("level_number", _lastLevelNumber);
        AnalyticsServices.Of(runtime).Analytics.ReportEvent("level_finish", _finishParameters);
    }

    // A detached instance has no object of its own and works on the current runtime.
    private Runtime Host => SceneObject is null ? Runtime.Current : Runtime;
}
