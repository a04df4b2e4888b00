namespace Ripsaw.Engine;

/// <summary>How a runtime is set up: the random seed, where settings live, and logging.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Null picks a random seed.</summary>
    public int? Seed { get; init; }

    /// <summary>--data-dir: every file of the run lives in this folder; null follows the platform's folders.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The folders to use as they are (tests: an environment of their own, or in memory only); null resolves them.</summary>
    public Storage.DataPaths? Paths { get; init; }

    public bool EchoLog { get; init; }

    /// <summary>True when the game keeps no analytics at all (--no-analytics).</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>Record every frame's phase timings (see <see cref="Runtime.Profiler"/>).</summary>
    public bool Profile { get; init; }

    /// <summary>True for hosts that never open a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Starts from default settings, keeping the old settings file aside.</summary>
    public bool ResetSettings { get; init; }

    /// <summary>The game goes straight into the match once the world is built (no menu, no count-down).</summary>
    public bool SkipMenu { get; init; }

    /// <summary>
    /// The wall clock, for the one thing that needs the calendar (the daily match's date). The simulation never reads
    /// it; the executable passes the system's clock and tests a fixed one.
    /// </summary>
    public Func<DateTimeOffset>? WallClock { get; init; }
}
