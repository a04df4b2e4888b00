using Ripsaw.Engine;

namespace Replays;

/// <summary>
/// Everything a match needs to be played again: where and how it started, every frame's delta, the player's
/// steering for every physics step and what the player did besides; and what it must come to (the scoreboard
/// and the disks' position fingerprint).
/// </summary>
public sealed class MatchRecording
{
    public string GameVersion { get; set; } = "";

    /// <summary>The run's seed (--seed, or the one the run picked).</summary>
    public int RunSeed { get; set; }

    /// <summary>The seed the runtime's random source was started afresh from when the match began.</summary>
    public int MatchSeed { get; set; }

    /// <summary>The same for the generator that shuffles names, colours and pieces.</summary>
    public int DealSeed { get; set; }

    /// <summary>The scene index of the town.</summary>
    public int Town { get; set; }

    /// <summary>The difficulty level the match was played at (<see cref="NoDifficulty"/> when the game has none).</summary>
    public int Difficulty { get; set; } = NoDifficulty;

    public const int NoDifficulty = -1;

    public ClockState Clock { get; set; }

    /// <summary>The disks in registry order.</summary>
    public List<DiskStart> Disks { get; } = new();

    /// <summary>The grass tufts that were not as first built when the match started (cut in an earlier match).</summary>
    public List<GrassCut> Grass { get; } = new();

    /// <summary>Each match frame's real delta (before the time scale).</summary>
    public List<float> FrameDeltas { get; } = new();

    /// <summary>The player's steering in each physics step of the match (see <see cref="SteeringCode"/>).</summary>
    public List<uint> Steering { get; } = new();

    public List<ReplayEvent> Events { get; } = new();

    /// <summary>The scoreboard's rows, best first ("{score}pts {name}").</summary>
    public List<string> Scoreboard { get; } = new();

    /// <summary>The fold of every match frame's disk positions.</summary>
    public ulong Fingerprint { get; set; }
}
