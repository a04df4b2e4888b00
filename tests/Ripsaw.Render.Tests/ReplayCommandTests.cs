/*
 * Runs the game as a separate process to check replays from end to end. One headless match leaves
 * a replay file, a second run plays that file back, and a third is given a damaged copy. The runs
 * share one data directory and build on each other, so their order matters.
 */
using System.Text.RegularExpressions;

namespace Ripsaw.Render.Tests;

public class ReplayCommandTests
{
    [Fact]
    public void A_played_match_leaves_a_replay_that_replays_headless_to_its_fingerprint_and_a_cut_one_is_refused()
    {
        // The fresh GUID keeps this run's replays apart from earlier ones, which the single-file
        // check below needs.
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-replay-cmd-" + Guid.NewGuid().ToString("N"));
        try
        {
            var play = GameProcess.Run(["--headless", "--play", "--frames", "6200", "--seed", "31", "--data-dir", data], timeoutMs: 120_000);
            Assert.True(play.ExitCode == 0, play.ToString());
            var replay = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.rsreplay"));

            var watched = GameProcess.Run(["--replay", replay, "--headless", "--data-dir", data], timeoutMs: 120_000);
            Assert.True(watched.ExitCode == 0, watched.ToString());
            var recorded = Regex.Match(watched.Output, "^recorded_fingerprint: ([0-9a-f]{16})$", RegexOptions.Multiline);
            var replayed = Regex.Match(watched.Output, "^replay_fingerprint: ([0-9a-f]{16})$", RegexOptions.Multiline);
            Assert.True(recorded.Success && replayed.Success, watched.ToString());
            // Both fingerprints come from the playback run: the one stored in the file and the one
            // worked out anew.
            Assert.Equal(recorded.Groups[1].Value, replayed.Groups[1].Value);
            Assert.Matches(@"^1\. \d+pts ", watched.Output);

            var cut = Path.Combine(data, "cut.rsreplay");
            var bytes = File.ReadAllBytes(replay);
            // Keeping the first half leaves a file that starts correctly but ends too soon.
            File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
            var refused = GameProcess.Run(["--replay", cut, "--headless", "--data-dir", data]);
            Assert.NotEqual(0, refused.ExitCode);
            Assert.Equal("", refused.Output);
            var line = Assert.Single(refused.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot be played", line);
            // One file in replays plus the cut copy, which lies outside that folder, makes 2;
            // playing a replay must therefore not save another.
            Assert.Equal(2, Directory.GetFiles(Path.Combine(data, "replays")).Length + 1);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
