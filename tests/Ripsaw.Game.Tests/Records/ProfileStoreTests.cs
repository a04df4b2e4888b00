/*
 * Checks how the profile is kept on disk: written on each recorded match, read by the next run,
 * and recovered when the file is damaged or partly wrong. Most tests make a temporary data folder,
 * start a `TestRuntime` on it and reach the profile through `ProfileStore.Of`. Files prepared by
 * hand must be in place before the store is asked for. A file that cannot be read as a whole is
 * set aside, while single bad values are dropped and the rest is used. The last test runs without
 * a folder and keeps the profile in memory.
 */
using System.Text;
using Records;
using Ripsaw.Engine;
using Ripsaw.Engine.Storage;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Records;

public class ProfileStoreTests
{
    private static readonly DateOnly Day = new(2026, 12, 24);

    /// <summary>
    /// `place` and `BestStage` count from zero, so the default place 4 is fifth and outside the top
    /// three, and `BestStage` 2 is read back from the profile as 3.
    /// </summary>
    private static MatchSummary Match(int score, string town = "Summer Town", int place = 4, int kills = 0, int deaths = 0,
        DateOnly? daily = null) => new()
        {
            Town = town,
            Score = score,
            Place = place,
            Disks = 10,
            Kills = kills,
            Deaths = deaths,
            BestStage = 2,
            TopStage = 5,
            Cuts = [30, 5, 1, 0],
            Seconds = 90f,
            DailyDate = daily,
        };

    /// <summary>
    /// A new GUID folder per call keeps tests that run side by side out of each other's files; the
    /// caller deletes it in its `finally`.
    /// </summary>
    private static string NewDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string ProfileFile(string dir) => Path.Combine(dir, DataPaths.ProfileFileName);

    [Fact]
    public void A_recorded_match_is_in_the_file_at_once_and_the_next_run_reads_it_back()
    {
        var dir = NewDirectory();
        try
        {
            // The first runtime is disposed at the end of this block, before the second opens the
            // same folder, so what the second run knows can only come from the file.
            using (var first = new TestRuntime(dataDirectory: dir))
            {
                var store = ProfileStore.Of(first.Runtime);
                store.Record(Match(1200, kills: 3, daily: Day));
                store.Record(Match(800, town: "Autumn Town", place: 0));
                // Checked while the first runtime is still alive: the file is written by `Record`,
                // not on shutdown, and no temporary file is left beside it.
                Assert.True(File.Exists(ProfileFile(dir)));
                Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));
            }
            using var second = new TestRuntime(dataDirectory: dir);
            var p = ProfileStore.Of(second.Runtime).Profile;
            Assert.Equal(1200, p.BestScoreIn("Summer Town"));
            Assert.Equal(800, p.BestScoreIn("Autumn Town"));
            Assert.Equal(1200, p.DailyBestOn(Day));
            // Two matches, one win (place 0), one top-three finish (the same match, as place 4
            // does not count), 3 + 0 kills and 2 x 90 seconds.
            Assert.Equal((2, 1, 1, 3, 180), (p.Matches, p.Wins, p.TopThree, p.Kills, p.SecondsPlayed));
            // Cuts are added up by kind over both matches: 2 x [30, 5, 1, 0].
            Assert.Equal(new[] { 60, 10, 2, 0 }, p.Cuts);
            Assert.Equal(3, p.BestStage);
            Assert.Contains("three-kills", p.Medals);
            Assert.Contains("Autumn Town", p.TownsWon);
            Assert.Equal(0, second.Runtime.Log.Count(LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each content fails as a whole for a different reason: broken JSON, a root that is no object,
    /// invalid bytes, 100 nested arrays, and a text of `MaxFileBytes` letters that its JSON
    /// wrapping pushes over the limit.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "cut short", Encoding.UTF8.GetBytes("{\"matches\": 4, \"wins\"") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "not UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D] },
        { "nested past the depth limit", Encoding.UTF8.GetBytes(new string('[', 100) + new string(']', 100)) },
        { "too large", Encoding.UTF8.GetBytes("{\"x\": \"" + new string('a', ProfileStore.MaxFileBytes) + "\"}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_profile_is_kept_aside_with_one_warning_and_a_new_one_is_started(string why, byte[] content)
    {
        var dir = NewDirectory();
        try
        {
            File.WriteAllBytes(ProfileFile(dir), content);
            using var t = new TestRuntime(dataDirectory: dir);
            var store = ProfileStore.Of(t.Runtime);
            // `why` is only the failure message, telling which damaged case broke.
            Assert.True(store.Profile.Matches == 0 && t.Runtime.Log.Count(LogLevel.Warning) == 1, why);
            var kept = Assert.Single(Directory.GetFiles(dir, DataPaths.ProfileFileName + ".bad-*"));
            // The file set aside must hold the same bytes as before, so a player's data can still
            // be looked at or rescued.
            Assert.Equal(content, File.ReadAllBytes(kept));
            store.Record(Match(500));
            // Recording after the damage writes a readable profile under the normal name again.
            Assert.Equal(500, ProfileStore.Parse(File.ReadAllBytes(ProfileFile(dir)), new List<string>()).BestScoreIn("Summer Town"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Values_of_the_wrong_kind_are_dropped_with_a_warning_and_the_rest_is_kept()
    {
        var dir = NewDirectory();
        try
        {
            // Valid JSON with one fault after another: text for a number, a negative count, a
            // fraction, an unknown key, a null score, a key that is no date, medals that are no
            // id, and an unknown kind of cut.
            File.WriteAllText(ProfileFile(dir), """
                {"matches": "ten", "wins": 2, "kills": -3, "deaths": 1.5, "future": true,
                 "bestScoreByTown": {"Summer Town": 900, "Autumn Town": null},
                 "dailyBest": {"not-a-date": 5, "2026-12-24": 700}, "medals": ["podium", 7, ""],
                 "cuts": {"trees": 12, "boats": 3}}
                """);
            using var t = new TestRuntime(dataDirectory: dir);
            var p = ProfileStore.Of(t.Runtime).Profile;
            // A dropped value leaves its field at zero; the 2 wins beside them survive.
            Assert.Equal((0, 2, 0, 0), (p.Matches, p.Wins, p.Kills, p.Deaths));
            Assert.Equal(900, p.BestScoreIn("Summer Town"));
            Assert.Null(p.BestScoreIn("Autumn Town"));
            Assert.Equal(700, p.DailyBestOn(Day));
            Assert.Equal(new[] { "podium" }, p.Medals);
            // "trees" is index 1 of the cuts array.
            Assert.Equal(12, p.Cuts[1]);
            // The dropped values share one warning that names them, instead of one log line for
            // each.
            var warning = Assert.Single(t.Runtime.Log.Entries, e => e.Level == LogLevel.Warning).Message;
            foreach (var name in new[] { "matches", "kills", "deaths", "future", "Autumn Town", "not-a-date", "boats" }) Assert.Contains(name, warning);
            // A file that is only partly wrong stays where it is and is not set aside.
            Assert.Empty(Directory.GetFiles(dir, "*.bad-*"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void With_no_data_folder_the_profile_lives_in_memory_without_a_warning_of_its_own()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, Paths = DataPaths.InMemory() });
        // Counted after the runtime is built, so a warning it may log about having no folder is
        // not blamed on the store.
        var warningsBefore = runtime.Log.Count(LogLevel.Warning);
        var store = ProfileStore.Of(runtime);
        store.Record(Match(300));
        Assert.Null(store.FilePath);
        // Asking for the store again must find the recorded match, although there is no file to
        // load it from.
        Assert.Equal(300, ProfileStore.Of(runtime).Profile.BestScoreIn("Summer Town"));
        Assert.Equal(warningsBefore, runtime.Log.Count(LogLevel.Warning));
    }
}
