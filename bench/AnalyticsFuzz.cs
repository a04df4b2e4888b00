using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CustomAnalytics;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>
/// The analytics file under attack: several games appending at once, a FIFO at its path, a huge file without line
/// feeds, and a disk that fills up during a match and then has room again. Each case prints its figures and
/// "ok" or the fault; the game must never see an exception, never block, and every line left must parse.
/// Usage: fuzz analytics [--events N] (N per writer, 5000 by default); fuzz analytics-writer DIR ID N [legacy].
/// </summary>
internal static class AnalyticsFuzz
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(int events)
    {
        var work = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "ripsaw-fuzz-analytics-" + Environment.ProcessId)).FullName;
        var failures = 0;
        try
        {
            foreach (var writers in new[] { 2, 3 })
            {
                failures += Concurrent(work, writers, events, legacy: false);
            }
            Concurrent(work, 2, Math.Min(events, 3000), legacy: true);
            failures += Fifo(work);
            failures += HugeWithoutLineFeeds(work);
            failures += FullDisk(work);
        }
        finally
        {
            Directory.Delete(work, true);
        }
        Console.WriteLine($"fuzz_analytics_failures: {failures}");
        return failures;
    }

    /// <summary>The child process: one game's client reporting N events, then waiting for the disk.</summary>
    public static int Writer(string directory, int id, int events, bool legacy)
    {
        var path = Path.Combine(directory, LocalAnalyticsClient.FileName);
        var client = legacy ? null : new LocalAnalyticsClient(directory, message => Console.Error.WriteLine(message));
        for (var n = 0; n < events; n++)
        {
            KeyValuePair<string, object>[] parameters = [new("writer", id), new("n", n)];
            if (client is not null)
            {
                client.ReportEvent("level_start", parameters);
                // A game reports two events a match; the queue is kept short as it would be.
                if (n % 64 == 63) client.Flush(TimeSpan.FromMinutes(1));
                continue;
            }
            // How the file was written before: appended through a stream opened at the end it saw.
            var line = LocalAnalyticsClient.Encode("level_start", parameters, DateTimeOffset.UnixEpoch);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(line);
            stream.Flush(flushToDisk: true);
        }
        return client is null || client.Flush(TimeSpan.FromMinutes(5)) ? 0 : 1;
    }

    private static int Concurrent(string work, int writers, int events, bool legacy)
    {
        var name = $"{(legacy ? "before_" : "")}{writers}_writers";
        var dir = Directory.CreateDirectory(Path.Combine(work, name)).FullName;
        var watch = Stopwatch.StartNew();
        var children = Enumerable.Range(0, writers).Select(id =>
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(AnalyticsFuzz).Assembly.Location);
            foreach (var a in new[] { "fuzz", "analytics-writer", dir, id.ToString(Inv), events.ToString(Inv) }) info.ArgumentList.Add(a);
            if (legacy) info.ArgumentList.Add("legacy");
            return Process.Start(info)!;
        }).ToList();
        foreach (var child in children) child.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;

        var broken = 0;
        var seen = new HashSet<(int, int)>();
        foreach (var file in new[] { LocalAnalyticsClient.FileName + ".1", LocalAnalyticsClient.FileName })
        {
            var path = Path.Combine(dir, file);
            if (!File.Exists(path)) continue;
            foreach (var line in File.ReadAllLines(path))
            {
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    var p = doc.RootElement.GetProperty("params");
                    seen.Add((p.GetProperty("writer").GetInt32(), p.GetProperty("n").GetInt32()));
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    broken++;
                }
            }
        }
        var lost = writers * events - seen.Count;
        var ok = broken == 0 && lost == 0 && children.All(c => c.ExitCode == 0);
        Console.WriteLine(string.Create(Inv,
            $"fuzz_analytics_{name}: {writers} x {events} events, broken_lines {broken}, lost {lost}, {seconds:F1} s, {(legacy ? "the old append, for comparison" : ok ? "ok" : "FAIL")}"));
        return ok || legacy ? 0 : 1;
    }

    /// <summary>A FIFO at the file's path: one warning, analytics off, the level still counted, nothing blocks.</summary>
    private static int Fifo(string work)
    {
        if (OperatingSystem.IsWindows()) return 0;
        var dir = Directory.CreateDirectory(Path.Combine(work, "fifo")).FullName;
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(dir, LocalAnalyticsClient.FileName)])) mkfifo.WaitForExit();
        var (ok, gameMs, detail) = PlayLevels(dir, 2, (runtime, client) =>
            client.IsOff && runtime.Log.Entries.Count(e => e.Level == LogLevel.Warning) == 1);
        Console.WriteLine(string.Create(Inv, $"fuzz_analytics_fifo: game_thread_ms {gameMs:F1}, {detail}, {(ok ? "ok" : "FAIL")}"));
        return ok ? 0 : 1;
    }

    /// <summary>A huge file without one line feed: moved aside unread, off the game's thread; new lines whole.</summary>
    private static int HugeWithoutLineFeeds(string work)
    {
        var dir = Directory.CreateDirectory(Path.Combine(work, "huge")).FullName;
        var path = Path.Combine(dir, LocalAnalyticsClient.FileName);
        using (var huge = new FileStream(path, FileMode.Create))
        {
            // 64 MB of text on disk, then a sparse tail to 2 GB: no line feed anywhere.
            var block = new byte[1 << 20];
            Array.Fill(block, (byte)'x');
            for (var i = 0; i < 64; i++) huge.Write(block);
            huge.SetLength(2L << 30);
        }
        var (ok, gameMs, detail) = PlayLevels(dir, 2, (runtime, client) =>
            !client.IsOff && new FileInfo(client.RotatedPath).Length == 2L << 30 && EveryLineParses(path, 4));
        Console.WriteLine(string.Create(Inv, $"fuzz_analytics_huge_no_line_feed: 2048 MB, game_thread_ms {gameMs:F1}, {detail}, {(ok ? "ok" : "FAIL")}"));
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The disk fills up during a match (a small tmpfs when one can be mounted, else a writer that takes only part
    /// of each line); once there is room again, every line of the file parses and the next match's lines are there.
    /// </summary>
    private static int FullDisk(string work)
    {
        var dir = Directory.CreateDirectory(Path.Combine(work, "full")).FullName;
        var mounted = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) == 0;
        try
        {
            var path = Path.Combine(dir, LocalAnalyticsClient.FileName);
            var filler = Path.Combine(dir, "filler");
            var (ok, gameMs, detail) = PlayLevels(dir, 3, (runtime, client) => EveryLineParses(path, mounted ? 5 : 4), beforeLevel: (level, client) =>
            {
                if (level == 1)
                {
                    if (mounted)
                    {
                        // The disk takes memory a page at a time: the file is padded (with a whole line) to end
                        // 60 bytes short of a page, and no page is left, so the next line is cut after 60 bytes.
                        PadToPageEnd(path, 60);
                        FillDisk(filler);
                    }
                    else
                    {
                        client.Storage.WriteLimit = length => length / 2;
                    }
                }
                if (level == 2)
                {
                    if (mounted) File.Delete(filler);
                    else client.Storage.WriteLimit = null;
                }
            });
            Console.WriteLine(string.Create(Inv,
                $"fuzz_analytics_full_disk: {(mounted ? "tmpfs 64 KB" : "injected short writes")}, game_thread_ms {gameMs:F1}, {detail}, {(ok ? "ok" : "FAIL")}"));
            return ok ? 0 : 1;
        }
        finally
        {
            if (mounted) Run("umount", dir);
        }
    }

    /// <summary>
    /// Plays <paramref name="levels"/> level starts and finishes through the game's analytics in a headless runtime
    /// on <paramref name="dir"/>; true when nothing escaped, the levels were all counted, no error was logged and
    /// <paramref name="check"/> holds. Also the longest time one event took on the game's thread.
    /// </summary>
    private static (bool Ok, double GameMs, string Detail) PlayLevels(string dir, int levels,
        Func<Runtime, LocalAnalyticsClient, bool> check, Action<int, LocalAnalyticsClient>? beforeLevel = null)
    {
        var slowest = 0.0;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, DataDirectory = dir });
            GameSetup.Install(runtime);
            var watch = Stopwatch.StartNew();
            var analytics = new SceneObject("Analytics").AddComponent<GameplayAnalytics>();
            var client = (LocalAnalyticsClient)AnalyticsServices.Of(runtime).Analytics;
            slowest = watch.Elapsed.TotalMilliseconds;
            for (var level = 0; level < levels; level++)
            {
                beforeLevel?.Invoke(level, client);
                watch.Restart();
                analytics.SendLevelStartEvent(1, 1, "");
                analytics.SendLevelFinishEvent("win", 1);
                slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
                if (!client.Flush(TimeSpan.FromMinutes(2))) return (false, slowest, "the disk did not finish");
            }
            var counted = runtime.Settings.GetInt(GameplayAnalytics.gamesPlayedSaveName);
            var warnings = runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
            var errors = runtime.Log.Count(LogLevel.Error);
            var ok = counted == levels && errors == 0 && check(runtime, client);
            return (ok, slowest, $"levels_counted {counted}, warnings {warnings.Count}, errors {errors}" +
                (warnings.Count > 0 ? $" ({string.Join(" | ", warnings)})" : ""));
        }
        catch (Exception e)
        {
            return (false, slowest, $"{e.GetType().Name} reached the game: {e.Message}");
        }
    }

    private static bool EveryLineParses(string path, int expected)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length > 0 && bytes[^1] != (byte)'\n') return false;
        var lines = File.ReadAllLines(path);
        foreach (var line in lines)
        {
            try
            {
                JsonDocument.Parse(line).Dispose();
            }
            catch (JsonException)
            {
                return false;
            }
        }
        return lines.Length == expected;
    }

    private static void PadToPageEnd(string path, int room)
    {
        const int page = 4096;
        var size = new FileInfo(path).Length;
        var target = (size + page - 1) / page * page - room;
        if (target - size < 9) target += page;
        var pad = "{\"p\":\"" + new string('x', (int)(target - size) - 9) + "\"}\n";
        File.AppendAllText(path, pad);
    }

    private static void FillDisk(string filler)
    {
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[4096];
        try
        {
            while (true) stream.Write(chunk);
        }
        catch (IOException)
        {
        }
    }

    private static int Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
