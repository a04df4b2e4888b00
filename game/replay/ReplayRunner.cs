using Ripsaw.Engine;

namespace Replays;

/// <summary>Plays a recorded match in a fresh runtime that has the game installed.</summary>
public static class ReplayRunner
{
    /// <summary>
    /// Loads the replay's town and hands the recording to the runtime's <see cref="MatchReplay"/>; returns why the
    /// replay cannot be played here, or null. The host then runs frames with the deltas of <see cref="MatchReplay.TryNextFrame"/>.
    /// </summary>
    public static string? Start(Runtime runtime, MatchRecording recording)
    {
        if (recording.Town is not (GameSetup.FirstTownScene or GameSetup.SecondTownScene or GameSetup.SandboxScene) ||
            !runtime.Scenes.IsRegistered(recording.Town))
        {
            return $"it names a town this game does not have ({recording.Town})";
        }
        MatchReplay.Of(runtime).Play(recording);
        // The town is reached the way the match reached it, through the start-up scene (the run's first frames are
        // part of what the match depends on), at the match's difficulty; the player's own next town and level are
        // put back once the match has started.
        var settings = runtime.Settings;
        var putBack = new List<(string Key, int? Value)>();
        void Use(string key, int value)
        {
            putBack.Add((key, settings.HasKey(key) ? settings.GetInt(key) : null));
            settings.SetInt(key, value);
        }
        MatchReplay.Of(runtime).PlaybackStarted = () =>
        {
            foreach (var (key, value) in putBack)
            {
                if (value is { } v) settings.SetInt(key, v);
                else settings.DeleteKey(key);
            }
        };
        if (Enum.IsDefined((DifficultyLevel)recording.Difficulty)) Use(SaveManager.DifficultyKey, recording.Difficulty);
        if (recording.Town == GameSetup.SandboxScene)
        {
            runtime.Scenes.LoadSceneNow(recording.Town);
            return null;
        }
        Use(SaveManager.GameSceneKey, 2 - recording.Town);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        return null;
    }

    /// <summary>Plays the whole replay without a window and compares it with its recording.</summary>
    public static ReplayOutcome RunHeadless(Runtime runtime, MatchRecording recording)
    {
        var problem = Start(runtime, recording);
        var replay = MatchReplay.Of(runtime);
        if (problem is null)
        {
            while (replay.TryNextFrame(out var delta)) runtime.RunFrame(delta);
            problem = replay.State == ReplayState.Failed ? replay.Problem : null;
        }
        return Outcome(replay, recording, problem);
    }

    public static ReplayOutcome Outcome(MatchReplay replay, MatchRecording recording, string? problem = null) =>
        new(recording.Fingerprint, replay.Fingerprint, recording.Scoreboard, replay.Scoreboard(),
            problem ?? (replay.State == ReplayState.Failed ? replay.Problem : null));
}
