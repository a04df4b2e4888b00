/*
 * Records one sound match, then damages a fresh copy of its bytes for each index in the range and
 * classes what playing the copy leads to. Run drives the loop: Mutate returns the damaged bytes
 * with a label, Outcome turns them into a short verdict, and Run tallies label and verdict
 * together. A verdict that begins with "FAIL" is the agreed mark of failure between Outcome and
 * Run. Replays go one after another, each in its own Runtime, because they share one data
 * directory named after the process.
 */
using System.Diagnostics;
using Replays;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;

namespace Ripsaw.Bench;

/// <summary>
/// Damages a recorded replay many ways (bytes changed, cut, grown, counts made huge; a quarter of them with the
/// checksum made good again, as a hostile file would) and plays each: it must be refused with one line, or play
/// to an end (or to a clear refusal) without a crash, a hang or an error in the log.
/// </summary>
public static class ReplayFuzz
{
    /// <summary>Frames a damaged replay that was accepted may take before it counts as hung.</summary>
    private const int MaxFrames = MatchReplay.MaxFramesBeforeStart + 8000;

    /// <summary>
    /// Covers the indices from `from` up to, but not including, `from + count`, and returns the
    /// number of failures, so 0 means that each replay passed.
    /// </summary>
    public static int Run(int from, int count, int seed)
    {
        var good = ReplayBench.RecordMatch(seed, out _, out _);
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var failures = new List<string>();
        var watch = Stopwatch.StartNew();
        for (var i = from; i < from + count; i++)
        {
            // Each index gets its own generator, so for the same recorded bytes a failure reported
            // as #i comes back with from = i and count = 1. Seed 3 and index 7 give 3000016.
            var random = new Random(seed * 1_000_003 + i);
            var (kind, bytes) = Mutate(good, random);
            string outcome;
            try
            {
                outcome = Outcome(bytes);
            }
            catch (Exception e)
            {
                // Exceptions that Outcome doesn't turn into a verdict itself land here, so one
                // crash is counted and the remaining indices still run.
                outcome = "FAIL: crash " + e.GetType().Name + ": " + e.Message;
            }
            if (outcome.StartsWith("FAIL", StringComparison.Ordinal)) failures.Add($"#{i} {kind}: {outcome}");
            // Failures share one key per kind, since their messages differ and would scatter the
            // tally; the full text is kept in the failures list.
            var key = kind + " " + (outcome.StartsWith("FAIL", StringComparison.Ordinal) ? "failed" : outcome);
            outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
            if ((i - from + 1) % 100 == 0) Console.Error.WriteLine($"replays {i - from + 1}/{count}, {watch.Elapsed.TotalSeconds:F0} s");
        }
        foreach (var (key, n) in outcomes) Console.WriteLine($"fuzz_replays {key}: {n}");
        foreach (var f in failures.Take(40)) Console.WriteLine($"fuzz_replays_failure: {f}");
        Console.WriteLine($"fuzz_replays_seconds: {watch.Elapsed.TotalSeconds:F1}");
        return failures.Count;
    }

    /// <summary>
    /// Works on a copy, so the good recording stays whole for the next index. The order of the
    /// random draws decides the damage, so adding or moving one changes what an index stands for.
    /// </summary>
    private static (string Kind, byte[] Bytes) Mutate(byte[] good, Random random)
    {
        var bytes = good.ToList();
        string kind;
        switch (random.Next(5))
        {
            case 0:
                kind = "flip";
                // Changes one to four times a byte; the XOR value is 1 to 255, never 0, so each
                // step really alters the byte it hits.
                for (var n = 1 + random.Next(4); n > 0; n--) bytes[random.Next(bytes.Count)] ^= (byte)(1 + random.Next(255));
                break;
            case 1:
                kind = "cut";
                // The length kept is 0 to Count - 1, so at least one byte goes and the file may
                // end up empty.
                var keep = random.Next(bytes.Count);
                bytes.RemoveRange(keep, bytes.Count - keep);
                break;
            case 2:
                kind = "insert";
                bytes.InsertRange(random.Next(bytes.Count), Enumerable.Range(0, 1 + random.Next(16)).Select(_ => (byte)random.Next(256)));
                break;
            case 3:
                kind = "huge-number";
                var at = random.Next(Math.Max(1, bytes.Count - 8));
                for (var k = 0; k < 5 && at + k < bytes.Count; k++) bytes[at + k] = 0xFF;
                break;
            default:
                kind = "delete";
                var start = random.Next(bytes.Count);
                // Takes out 1 to 64 bytes, clamped at the end: from position 95 of 100, at most 5
                // go.
                bytes.RemoveRange(start, Math.Min(bytes.Count - start, 1 + random.Next(64)));
                break;
        }
        // One copy in four gets a matching checksum, so that the damage itself is tested and not
        // just the checksum. The last 8 bytes hold the sum of all before them: for 100 bytes, 0 to
        // 91 are summed and 92 to 99 overwritten.
        if (random.Next(4) == 0 && bytes.Count > 16)
        {
            kind += "+resealed";
            var body = bytes.Take(bytes.Count - 8).ToArray();
            var sum = BitConverter.GetBytes(ReplayFormat.Checksum(body));
            for (var k = 0; k < 8; k++) bytes[bytes.Count - 8 + k] = sum[k];
        }
        return (kind, bytes.ToArray());
    }

    private static string Outcome(byte[] bytes)
    {
        MatchRecording recording;
        try
        {
            recording = ReplayFormat.Read(bytes, GameVersion.Text);
        }
        catch (ReplayFormatException e)
        {
            // A refusal passes only as a single line of at least 10 characters; other exception
            // types go on to Run and count as crashes.
            return e.Message.Contains('\n') || e.Message.Length < 10 ? "FAIL: unclear refusal: " + e.Message : "refused";
        }
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-replay-fuzz-" + Environment.ProcessId);
        var errors = new List<string>();
        using var runtime = new Runtime(ReplayCommand.OptionsFor(recording, data, headless: true, profile: false, echoLog: false));
        try
        {
            // Attached before Install, so that errors logged during set-up are collected too.
            runtime.Log.Logged += e =>
            {
                if (e.Level == LogLevel.Error) errors.Add(e.Message);
            };
            GameSetup.Install(runtime);
            if (ReplayRunner.Start(runtime, recording) is not null) return "refused at start";
            var replay = MatchReplay.Of(runtime);
            var frames = 0;
            while (replay.TryNextFrame(out var delta))
            {
                runtime.RunFrame(delta);
                if (++frames > MaxFrames) return "FAIL: hung";
            }
            // Logged errors outrank the replay's final state: a replay that failed in play but
            // also logged an error counts as a failure, not as refused.
            if (errors.Count > 0) return $"FAIL: {errors.Count} errors logged: {errors[0]}";
            return replay.State == ReplayState.Failed ? "refused in play" : "played";
        }
        finally
        {
            // Disposed by hand because the using declaration would do so only after this block,
            // when the directory has already been deleted. Dispose therefore runs twice on each
            // runtime.
            runtime.Dispose();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
