/*
 * Feeds damaged copies of good files to a headless runtime and judges each case by a returned
 * string: text starting with FAIL is a failure, other text names an accepted outcome. Run picks
 * the targets and turns their summed failures into the exit code. Placements has its own loop,
 * while Settings and Profile share Mutations, which passes the bytes and a folder path to
 * SettingsOutcome or ProfileOutcome. The random source of a case is seeded from --seed and the
 * case index, so --from 7 --count 1 with the same seed gives case 7 the same random sequence.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ripsaw.Engine;
using Ripsaw.Engine.Settings;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Bench;

/// <summary>
/// Damages the town's placement records and the settings file many ways and starts the game headless on each:
/// every mutation must either load, or be refused with the clear error, and never crash, hang or leave half a town;
/// a damaged settings file must never be lost. Prints the counts by kind and outcome, and every failure.
/// A damaged profile must be kept aside whole or read, and the next match must still be written to a sound file.
/// The analytics log is attacked too (see <see cref="AnalyticsFuzz"/>).
/// Usage: fuzz [placements|settings|profile|analytics|replays|all] [--count N] [--from I] [--seed S] [--events N].
/// </summary>
public static class FuzzBench
{
    /// <summary>A build that has not finished after this many frames counts as hung.</summary>
    private const int MaxBuildFrames = 20_000;

    private static readonly string[] SettingsKeys =
    [
        SaveManager.SoundKey, SaveManager.VibroKey, SaveManager.GameSceneKey, SaveManager.LoadKey,
        SaveManager.InGameScoreKey, SaveManager.MasterVolumeKey, "gamesPlayedSaveName",
    ];

    public static int Run(string[] args)
    {
        // The target is read from the first argument only; when that starts with "--", as in
        // "--count 50", all targets run.
        var what = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
        // This mode takes its arguments by position and returns before the options are read, so
        // the exit code is the writer's own.
        if (what == "analytics-writer")
        {
            return AnalyticsFuzz.Writer(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture),
                legacy: args.Length > 4 && args[4] == "legacy");
        }
        var count = Option(args, "--count", 1000);
        var seed = Option(args, "--seed", 1);
        var from = Option(args, "--from", 0);
        var failures = 0;
        if (what is "placements" or "all") failures += Placements(from, count, seed);
        if (what is "settings" or "all") failures += Settings(from, count, seed);
        if (what is "profile" or "all") failures += Profile(from, count, seed);
        if (what is "analytics" or "all") failures += AnalyticsFuzz.Run(Option(args, "--events", 5000));
        if (what is "replays" or "all") failures += ReplayFuzz.Run(from, count, seed);
        Console.WriteLine($"fuzz_failures: {failures}");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Finds the first argument equal to the name and parses the one after it. An absent name, or
    /// one in last place, gives the fallback; a value that is not an integer makes the parse throw.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Mutates the default placement file and starts a new runtime on each result. The damaged file
    /// is overwritten from case to case, while each case has its own data folder, "data-" plus the
    /// index.
    /// </summary>
    private static int Placements(int from, int count, int seed)
    {
        var good = File.ReadAllText(TownData.DefaultPath);
        var mutator = new JsonMutator(good, 40_000, "TemplateObject");
        var tally = new Tally("placements");
        // The process id in the name keeps runs that overlap in time out of each other's folder.
        var work = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "ripsaw-fuzz-" + Environment.ProcessId)).FullName;
        var watch = Stopwatch.StartNew();
        for (var i = from; i < from + count; i++)
        {
            // With seed 1, case 7 gets 1000010. The large factor keeps the ranges of neighbouring
            // seeds apart for runs of up to about a million cases.
            var random = new Random(seed * 1_000_003 + i);
            var (kind, bytes) = mutator.Mutate(i, random);
            var file = Path.Combine(work, TownData.FileName);
            File.WriteAllBytes(file, bytes);
            string outcome;
            try
            {
                outcome = PlacementOutcome(file, Path.Combine(work, "data-" + i));
            }
            catch (Exception e)
            {
                // "crash" does not start with FAIL, so the check below does not record the same
                // case a second time, and the tally shows crashes under their own name.
                outcome = "crash";
                tally.Fail($"#{i} {kind}: {e.GetType().Name}: {e.Message}");
            }
            if (outcome.StartsWith("FAIL", StringComparison.Ordinal)) tally.Fail($"#{i} {kind}: {outcome}");
            tally.Add(kind.ToString(), outcome.StartsWith("FAIL", StringComparison.Ordinal) ? "failed" : outcome);
            // Progress goes to the error stream, which leaves standard output to the results.
            Console.Error.WriteLine($"placements {i + 1}/{count} {kind} {outcome}, {watch.Elapsed.TotalSeconds:F0} s");
        }
        TryDelete(work);
        return tally.Print();
    }

    /// <summary>"refused", "loaded" or "FAIL: why" for one placement file, started the way the headless game starts.</summary>
    private static string PlacementOutcome(string file, string data)
    {
        var errors = new List<string>();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, DataDirectory = data, NoAnalytics = true });
        try
        {
            // Subscribed before the game is installed, so errors logged during setup and scene
            // loading are counted too.
            runtime.Log.Logged += e =>
            {
                if (e.Level == LogLevel.Error) errors.Add(e.Message);
            };
            GameSetup.Install(runtime);
            // Names the damaged file before any scene loads. Its Error then decides the branch:
            // set means the records were refused, null means the whole town must be built.
            var town = TownData.Of(runtime, file);
            runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
            if (town.Error is { } error)
            {
                // A few frames give the start-up scene time to act, so the checks below would
                // notice a town begun in spite of the refusal.
                for (var f = 0; f < 5; f++) runtime.RunFrame(1f / 60f);
                // The prefix takes the file name plus 2 characters, and the total must reach the
                // name plus 12, so at least 10 characters of explanation must follow.
                if (!error.StartsWith(TownData.FileName + ": ", StringComparison.Ordinal) || error.Length < TownData.FileName.Length + 12)
                {
                    return "FAIL: unclear error: " + error;
                }
                if (UiManager.I is not null || Managers.DiskManager.GetItems().Count > 0) return "FAIL: a town was built from refused records";
                // A refusal must be logged exactly once: no error would leave it silent, and more
                // would mean that something else failed after it.
                return errors.Count == 1 ? "refused" : $"FAIL: {errors.Count} errors logged: {string.Join(" | ", errors)}";
            }
            // The number of copies to expect, summed over all spawn items: two items with 3 and 4
            // transform statuses give 7.
            var total = town.Builder!.SpawnItems.Sum(r => r.TransformStatuses.Count);
            // -1 means not counted yet. The baseline is taken after the first frame that leaves a
            // UI manager in place, so root objects present by then are not taken for placements.
            var rootsBefore = -1;
            // The pattern also holds while the manager is null, so the loop keeps waiting through
            // the frames before it exists.
            for (var f = 0; f < MaxBuildFrames && UiManager.I is not { IsWorldBuilt: true }; f++)
            {
                runtime.RunFrame(1f / 60f);
                if (rootsBefore < 0 && UiManager.I is not null) rootsBefore = Roots(runtime);
            }
            if (UiManager.I is not { IsWorldBuilt: true })
            {
                return $"FAIL: the build of {total} placements never finished" + (errors.Count > 0 ? ": " + errors[0] : "");
            }
            // A lower bound: other root objects that appear during the build only raise the count.
            // With 30 roots before and 200 placements, at least 230 must exist now.
            var built = Roots(runtime) - rootsBefore;
            if (built < total) return $"FAIL: half a town: {built} of {total} placements copied";
            // A few seconds of the match on top: positions and scales that load must also play.
            for (var f = 0; f < 300; f++) runtime.RunFrame(1f / 60f);
            return errors.Count == 0 ? "loaded" : $"FAIL: {errors.Count} errors logged: {string.Join(" | ", errors.Take(3))}";
        }
        finally
        {
            // Disposed before the folder is deleted, since files still held open could block the
            // deletion. The using declaration disposes the runtime again on leaving the method, so
            // Dispose has to allow a second call.
            runtime.Dispose();
            TryDelete(data);
        }
    }

    /// <summary>
    /// Counts objects without a parent and leaves out destroyed ones still listed, so a placement
    /// with many children counts once.
    /// </summary>
    private static int Roots(Runtime runtime)
    {
        var n = 0;
        foreach (var o in runtime.Objects)
        {
            if (!o.IsDestroyed && o.Transform.Parent is null) n++;
        }
        return n;
    }

    /// <summary>
    /// Mutates a small valid settings text. The seed factor differs from the other targets, so the
    /// same case index draws other numbers: with seed 1, case 0 uses 1000033 here and 1000003 in
    /// Placements.
    /// </summary>
    private static int Settings(int from, int count, int seed)
    {
        var good = "{\n  \"Load\": 40,\n  \"MasterVolume\": 80,\n  \"Scene\": 1,\n  \"Sound\": 0,\n  \"Vibro\": 1,\n  \"gamesPlayedSaveName\": 12\n}\n";
        return Mutations("settings", new JsonMutator(good, 100_000, SettingsKeys), from, count, seed * 1_000_033, SettingsOutcome);
    }

    /// <summary>
    /// The sample puts entries in the scores, cuts, towns, medals and daily bests, so damage can
    /// land in each of them. It goes through the store's own serializer, so the base text follows
    /// the format the game writes.
    /// </summary>
    private static int Profile(int from, int count, int seed)
    {
        var sample = new Records.PlayerProfile { Matches = 14, Wins = 2, TopThree = 5, Kills = 23, Deaths = 9, BestStage = 5, MostKillsInMatch = 4, SecondsPlayed = 1300 };
        sample.BestScoreByTown["Summer Town"] = 6120;
        sample.BestScoreByTown["Autumn Town"] = 4480;
        sample.Cuts[0] = 410;
        sample.Cuts[1] = 88;
        sample.TownsWon.Add("Summer Town");
        sample.Medals.Add("first-kill");
        sample.Medals.Add("podium");
        sample.DailyBest[new DateOnly(2026, 12, 23)] = 3900;
        sample.DailyBest[new DateOnly(2026, 12, 24)] = 5100;
        var good = Encoding.UTF8.GetString(Records.ProfileStore.Serialize(sample));
        return Mutations("profile", new JsonMutator(good, 100_000, "medals", "townsWon"), from, count, seed * 1_000_037, ProfileOutcome);
    }

    /// <summary>
    /// Feeds <paramref name="count"/> mutations of one file to <paramref name="outcomeOf"/> (bytes, a fresh data folder),
    /// each from its own seeded random, and tallies what it says; "FAIL…" or an exception fails the run.
    /// </summary>
    private static int Mutations(string name, JsonMutator mutator, int from, int count, int seedBase, Func<byte[], string, string> outcomeOf)
    {
        var tally = new Tally(name);
        var work = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"ripsaw-fuzz-{name}-{Environment.ProcessId}")).FullName;
        for (var i = from; i < from + count; i++)
        {
            var random = new Random(seedBase + i);
            var (kind, bytes) = mutator.Mutate(i, random);
            // Only a path at this point; the outcome methods create the folder themselves.
            var data = Path.Combine(work, "d" + i);
            string outcome;
            try
            {
                outcome = outcomeOf(bytes, data);
            }
            catch (Exception e)
            {
                // Unlike in Placements, the text starts with FAIL, so the next check records the
                // crash and the tally counts it as "failed".
                outcome = "FAIL: crash: " + e.GetType().Name + ": " + e.Message;
            }
            if (outcome.StartsWith("FAIL", StringComparison.Ordinal)) tally.Fail($"#{i} {kind}: {outcome}");
            tally.Add(kind.ToString(), outcome.StartsWith("FAIL", StringComparison.Ordinal) ? "failed" : outcome);
            // Cleared after each case so that a long run does not pile up folders; the outcome
            // methods have disposed their runtime by now.
            TryDelete(data);
            if ((i + 1) % 100 == 0) Console.Error.WriteLine($"{name} {i + 1}/{count}");
        }
        TryDelete(work);
        return tally.Print();
    }

    /// <summary>"kept aside", "read" or "FAIL: why" for one profile file; a match is then recorded and must read back.</summary>
    private static string ProfileOutcome(byte[] bytes, string data)
    {
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, Ripsaw.Engine.Storage.DataPaths.ProfileFileName);
        File.WriteAllBytes(file, bytes);
        var errors = new List<string>();
        string outcome;
        // The block ends the runtime before the file is read back below, so that check sees what
        // is on disk after shutdown.
        using (var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, DataDirectory = data, NoAnalytics = true }))
        {
            runtime.Log.Logged += e =>
            {
                if (e.Level == LogLevel.Error) errors.Add(e.Message);
            };
            var store = Records.ProfileStore.Of(runtime);
            // Looked for once the store has been obtained. One ".bad-" file means the profile was
            // refused, none means it was accepted, and more than one is a failure.
            var aside = Directory.GetFiles(data, Ripsaw.Engine.Storage.DataPaths.ProfileFileName + ".bad-*");
            if (aside.Length == 1)
            {
                // Compared byte for byte, because the copy must preserve everything the player's
                // file held, damage included.
                if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes)) return "FAIL: the file kept aside is not the damaged file";
                if (store.Profile.Matches != 0) return "FAIL: values were kept from a file that was refused";
                outcome = "kept aside";
            }
            else if (aside.Length == 0)
            {
                if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return "FAIL: the profile changed on reading";
                outcome = "read";
            }
            else
            {
                return $"FAIL: {aside.Length} files kept aside";
            }
            var before = store.Profile.Matches;
            // 7000 beats the sample's 6120 for this town, but a mutation may have left a higher
            // best in the file, so the read-back asks for at least 7000 and not for equality.
            store.Record(new Records.MatchSummary { Town = "Summer Town", Score = 7000, Place = 0, Disks = 10, Kills = 3, Cuts = [5, 1, 0, 0], Seconds = 90f });
            if (store.Profile.Matches != Math.Min(int.MaxValue, before + 1)) return "FAIL: the match was not counted";
            if (errors.Count > 0) return $"FAIL: {errors.Count} errors logged: {string.Join(" | ", errors.Take(3))}";
        }
        // The filter turns the listed parse errors into a clear message; other exceptions leave
        // the method and are reported by Mutations as a crash.
        try
        {
            var back = Records.ProfileStore.Parse(File.ReadAllBytes(file), new List<string>());
            if (back.BestScoreIn("Summer Town") is not >= 7000) return "FAIL: the recorded best did not reach the file";
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            return "FAIL: the profile written after the match does not read back: " + e.Message;
        }
        return outcome;
    }

    /// <summary>
    /// Starts the game on the damaged settings, through the start-up scene into the town, and changes a value:
    /// "read" (the file was used), "kept aside" (defaults, the file saved whole beside) or "FAIL: why".
    /// </summary>
    private static string SettingsOutcome(byte[] bytes, string data)
    {
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, SettingsStore.FileName);
        File.WriteAllBytes(file, bytes);
        var errors = new List<string>();
        string outcome;
        using (var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, DataDirectory = data, NoAnalytics = true }))
        {
            runtime.Log.Logged += e =>
            {
                if (e.Level == LogLevel.Error) errors.Add(e.Message);
            };
            // Checked straight after construction and before the game is installed, so this relies
            // on the runtime having read its settings in the constructor.
            var aside = Directory.GetFiles(data, SettingsStore.FileName + ".bad-*");
            if (aside.Length == 1)
            {
                if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes)) return "FAIL: the file kept aside is not the damaged file";
                if (runtime.Settings.Values.Count != 0) return "FAIL: values were kept from a file that was refused";
                outcome = "kept aside";
            }
            else if (aside.Length == 0)
            {
                if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return "FAIL: the settings file changed on reading";
                outcome = "read";
            }
            else
            {
                return $"FAIL: {aside.Length} files kept aside";
            }
            GameSetup.Install(runtime);
            runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
            // These eight frames are all the start-up scene gets to lead into one of the two
            // towns; the check after them fails on any other active scene.
            for (var f = 0; f < 8; f++) runtime.RunFrame(1f / 60f);
            if (runtime.Scenes.ActiveScene.BuildIndex is not (GameSetup.FirstTownScene or GameSetup.SecondTownScene))
            {
                return $"FAIL: the start-up scene led to scene {runtime.Scenes.ActiveScene.BuildIndex}";
            }
            // Flipping the current value makes a real change whatever the damaged file held, which
            // gives the store something to write for the checks below.
            SaveManager.I.Sound.Set(!SaveManager.I.Sound.Get());
            if (errors.Count > 0) return $"FAIL: {errors.Count} errors logged: {string.Join(" | ", errors.Take(3))}";
        }
        // What the game wrote last must read back whole.
        try
        {
            // A file that is missing altogether also ends in the catch below, as
            // FileNotFoundException is an IOException.
            using var written = JsonDocument.Parse(File.ReadAllBytes(file));
            if (written.RootElement.ValueKind != JsonValueKind.Object) return "FAIL: the written file is not an object";
            // Only the presence of the key is tested, not its value.
            if (!written.RootElement.TryGetProperty(SaveManager.SoundKey, out _)) return "FAIL: the written file lost the new value";
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return "FAIL: the written file does not parse: " + e.Message;
        }
        return outcome;
    }

    /// <summary>
    /// Clean-up is best effort: a missing folder is skipped, and an IOException, for example from a
    /// file in use, is swallowed so that leftovers do not end the run.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Collects the results of one target. Add and Fail are independent, so the caller has to
    /// report a failing case to both for it to appear in the counts and in the returned total.
    /// </summary>
    private sealed class Tally(string name)
    {
        /// <summary>
        /// Ordinal sorting keeps the printed order the same under every culture, which makes two
        /// runs easy to compare.
        /// </summary>
        private readonly SortedDictionary<string, int> _counts = new(StringComparer.Ordinal);
        private readonly List<string> _failures = new();

        public void Add(string kind, string outcome)
        {
            // Print splits this key at its first space, so the kind must not contain one; the
            // outcome may, as "kept aside" does.
            var key = kind + " " + outcome;
            _counts[key] = _counts.GetValueOrDefault(key) + 1;
        }

        public void Fail(string what) => _failures.Add(what);

        /// <summary>
        /// Returns the number of recorded failures, including those past the 40 that are printed.
        /// </summary>
        public int Print()
        {
            var byOutcome = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var (key, n) in _counts)
            {
                Console.WriteLine($"fuzz_{name} {key}: {n}");
                var outcome = key[(key.IndexOf(' ') + 1)..];
                byOutcome[outcome] = byOutcome.GetValueOrDefault(outcome) + n;
            }
            // Spaces become underscores to keep the label one word: for the profile target, "kept
            // aside" prints as fuzz_profile_kept_aside.
            foreach (var (outcome, n) in byOutcome) Console.WriteLine($"fuzz_{name}_{outcome.Replace(' ', '_')}: {n}");
            foreach (var f in _failures.Take(40)) Console.WriteLine($"fuzz_{name}_failure: {f}");
            return _failures.Count;
        }
    }
}
