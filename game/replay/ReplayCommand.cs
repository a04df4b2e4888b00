using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;

namespace Replays;

/// <summary>--replay FILE: reading the file, and with --headless playing it and comparing it with its recording.</summary>
public static class ReplayCommand
{
    /// <summary>Reads a replay; null with the one line to show when it cannot be played.</summary>
    public static MatchRecording? Read(string path, out string? problem)
    {
        try
        {
            problem = null;
            return ReplayFormat.ReadFile(path, GameVersion.Text);
        }
        catch (ReplayFormatException e)
        {
            problem = Problem(path, e.Message);
            return null;
        }
    }

    public static string Problem(string path, string reason) => $"The replay {path} cannot be played: {reason}.";

    /// <summary>The runtime a replay plays in: its recording's seed, straight into the match, no analytics.</summary>
    public static RuntimeOptions OptionsFor(MatchRecording recording, string? dataDirectory, bool headless, bool profile,
        bool echoLog = true) => new()
        {
            Seed = recording.RunSeed,
            DataDirectory = dataDirectory,
            EchoLog = echoLog,
            Headless = headless,
            NoAnalytics = true,
            Profile = profile,
            SkipMenu = true,
        };

    /// <summary>
    /// Plays the replay without a window and prints the final scoreboard and both fingerprints; 0 only when the
    /// replay came to what was recorded, 1 when it could not be played, 3 when it played to another end.
    /// </summary>
    public static int RunHeadless(Runtime runtime, MatchRecording recording, string path, TextWriter output, TextWriter error)
    {
        var outcome = ReplayRunner.RunHeadless(runtime, recording);
        if (outcome.Problem is { } problem)
        {
            error.WriteLine(Problem(path, problem));
            return 1;
        }
        output.WriteLine(outcome.Describe());
        if (outcome.Matches) return 0;
        error.WriteLine("The replay did not come to the recorded end (another game state before the match, or another build).");
        return 3;
    }

    /// <summary>
    /// The replay the player asked to watch from the scoreboard, ready in a runtime of its own (the host shows it
    /// and disposes it), or why it cannot be shown (also logged); null when none was asked for.
    /// </summary>
    public static ReplayToWatch? OpenWatch(Runtime game)
    {
        var bytes = MatchReplay.Of(game).TakeWatchRequest(out var unreadable);
        if (unreadable is not null) return Refuse(game, unreadable);
        if (bytes is null) return null;
        MatchRecording recording;
        try
        {
            recording = ReplayFormat.Read(bytes, GameVersion.Text);
        }
        catch (ReplayFormatException e)
        {
            return Refuse(game, e.Message);
        }
        var runtime = new Runtime(OptionsFor(recording, game.Options.DataDirectory, headless: false, profile: false));
        GameSetup.Install(runtime);
        if (ReplayRunner.Start(runtime, recording) is { } problem)
        {
            runtime.Dispose();
            game.MakeCurrent();
            return Refuse(game, problem);
        }
        return ReplayToWatch.Ready(runtime, MatchReplay.Of(runtime));
    }

    private static ReplayToWatch Refuse(Runtime game, string reason)
    {
        var line = Problem("of this match", reason);
        game.Log.Warning(line);
        return ReplayToWatch.Failed(line);
    }
}
