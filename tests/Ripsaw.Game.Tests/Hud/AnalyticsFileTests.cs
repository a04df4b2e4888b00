/*
 * Runs LocalAnalyticsClient against real files, and GameplayAnalytics above it through a
 * TestRuntime. The test framework builds a new instance for each test, so each has its own folder,
 * made in the constructor and deleted in Dispose. Client tests report events, call Flush and only
 * then read the file, because the lines are not looked for until Flush has returned. The last two
 * tests follow the count of levels played, which lives in the settings and not in the analytics
 * file.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using CustomAnalytics;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Hud;

/// <summary>The analytics file under hostile conditions: other writers, a full disk, broken lines, odd files.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    private static readonly KeyValuePair<string, object>[] Start = [new("level_count", 1), new("level_number", 1)];
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-analytics-tests", Guid.NewGuid().ToString("N"));

    public AnalyticsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string FilePath => Path.Combine(_dir, LocalAnalyticsClient.FileName);

    /// <summary>
    /// Fails on a broken line because JsonDocument.Parse throws. An empty file passes.
    /// </summary>
    private static void AssertEveryLineParses(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Checked on the raw bytes, because ReadAllLines returns the same lines whether or not the
        // last one ends in a line feed.
        Assert.True(bytes.Length == 0 || bytes[^1] == (byte)'\n', "the file ends in a broken line");
        foreach (var line in File.ReadAllLines(path)) JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public void Writers_appending_at_once_each_land_every_line_whole()
    {
        const int writers = 3, events = 400;
        // Each writer has its own client on the same file, so they share no client object that
        // could put their lines in order. The cap of 16 << 20 bytes (16 MiB) is far above what
        // 1200 short lines need, so the file is not moved aside midway.
        var clients = Enumerable.Range(0, writers).Select(_ => new LocalAnalyticsClient(_dir, _ => { }, maxBytes: 16 << 20)).ToArray();
        Parallel.For(0, writers, w =>
        {
            for (var i = 0; i < events; i++) clients[w].ReportEvent("e", [new("writer", w), new("n", i)]);
            Assert.True(clients[w].Flush(TimeSpan.FromSeconds(60)));
        });

        AssertEveryLineParses(FilePath);
        var seen = File.ReadAllLines(FilePath).Select(l =>
        {
            var p = JsonDocument.Parse(l).RootElement.GetProperty("params");
            return (p.GetProperty("writer").GetInt32(), p.GetProperty("n").GetInt32());
        }).ToHashSet();
        // Each line gives a different (writer, n) pair, so one lost line leaves the set short of 3
        // * 400 = 1200.
        Assert.Equal(writers * events, seen.Count);
    }

    [Fact]
    public void A_full_disk_leaves_the_file_as_it_was_and_the_lines_after_it_land_whole()
    {
        var warnings = new List<string>();
        var client = new LocalAnalyticsClient(_dir, warnings.Add);
        client.ReportEvent("level_start", Start);
        client.Flush();
        var before = File.ReadAllBytes(FilePath);

        var room = 20;
        // Allows 20 bytes whatever the length asked for. The parameters of one event alone take
        // more than that, so no whole line fits.
        client.Storage.WriteLimit = length => room;
        client.ReportEvent("level_start", Start);
        client.ReportEvent("level_finish", Start);
        client.Flush();
        // Equal bytes mean that no part of a line that did not fit was left behind.
        Assert.Equal(before, File.ReadAllBytes(FilePath));

        client.Storage.WriteLimit = null;
        client.ReportEvent("level_finish", Start);
        client.Flush();
        AssertEveryLineParses(FilePath);
        // The first start and the last finish make 2; the two events reported while the disk was
        // full are not written later.
        Assert.Equal(2, File.ReadAllLines(FilePath).Length);
        // Two events met the full disk, yet only one warning is expected.
        Assert.Contains("disk is full", Assert.Single(warnings), StringComparison.Ordinal);
        Assert.False(client.IsOff);
    }

    [Fact]
    public void Opening_the_file_removes_every_broken_line_wherever_it_is()
    {
        var good = Encoding.UTF8.GetString(LocalAnalyticsClient.Encode("level_start", Start, DateTimeOffset.UnixEpoch));
        // A start torn by a full disk with a finish appended onto it, a stray half line, bad UTF-8, a torn tail.
        File.WriteAllBytes(FilePath, [
            .. Encoding.UTF8.GetBytes(good + "{\"time\":\"x\",\"event\":\"level_" + good + good + "{\"a\":1}{\"b\":2}\n"),
            .. new byte[] { (byte)'{', (byte)'"', 0xff, (byte)'"', (byte)':', (byte)'1', (byte)'}', (byte)'\n' },
            .. Encoding.UTF8.GetBytes(good + "{\"time\":\"2026"),
        ]);
        var warnings = new List<string>();
        var client = new LocalAnalyticsClient(_dir, warnings.Add);
        client.ReportEvent("level_finish", Start);
        client.Flush();

        // By line feeds, the file holds three good lines and four broken ones: the torn start with
        // a good line stuck to it, the two objects on one line, the bad UTF-8 and the unfinished
        // tail. The three good lines and the new finish give the 4 counted below.
        AssertEveryLineParses(FilePath);
        Assert.Equal(4, File.ReadAllLines(FilePath).Length);
        Assert.EndsWith("held 4 broken lines; removed.", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_past_its_cap_without_line_feeds_is_moved_aside_unread()
    {
        // 3L << 30 is 3 GiB, more than a single byte array can hold, and the extended file reads
        // as zeros, so it has no line feed to split on.
        using (var huge = new FileStream(FilePath, FileMode.Create)) huge.SetLength(3L << 30); // sparse: no disk used
        var warnings = new List<string>();
        var client = new LocalAnalyticsClient(_dir, warnings.Add);
        client.ReportEvent("level_start", Start);
        Assert.True(client.Flush(TimeSpan.FromSeconds(30)));

        // The full length under the rotated name shows that the old file was moved whole and not
        // cut.
        Assert.Equal(3L << 30, new FileInfo(client.RotatedPath).Length);
        AssertEveryLineParses(FilePath);
        Assert.Single(File.ReadAllLines(FilePath));
        Assert.Contains("moved to analytics.jsonl.1 unread", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void The_levels_played_reach_the_settings_file_without_the_run_closing()
    {
        using (var t = new TestRuntime(dataDirectory: _dir))
        {
            GameSetup.Install(t.Runtime);
            new SceneObject("Analytics").AddComponent<GameplayAnalytics>();
            t.Step(1);
            GameplayAnalytics.Instance.SendLevelStartEvent(1, 1, "");
            Assert.Equal(1, t.Runtime.Settings.GetInt(GameplayAnalytics.gamesPlayedSaveName));
            // Waits for the settings' own background write; nothing here asks for a save or closes
            // the runtime.
            Assert.True(t.Runtime.Settings.WaitForBackgroundWrite(TimeSpan.FromSeconds(30)));
            Assert.False(t.Runtime.Settings.HasUnsavedChange);
            // What a run that stopped here without closing would find on disk.
            using var next = new Runtime(new RuntimeOptions { DataDirectory = _dir, Headless = true });
            // The second runtime opens the folder while the first is still alive, so the 1 it
            // reads cannot come from a save made on closing.
            Assert.Equal(1, next.Settings.GetInt(GameplayAnalytics.gamesPlayedSaveName));
        }
    }

    [Fact]
    public void A_fifo_as_the_file_switches_analytics_off_with_one_warning_and_the_level_still_counts()
    {
        // The test needs the mkfifo command, which Windows does not have, so there it passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using (var mkfifo = Process.Start("mkfifo", [FilePath])) mkfifo.WaitForExit();
        using var t = new TestRuntime(dataDirectory: _dir);
        GameSetup.Install(t.Runtime);
        new SceneObject("Analytics").AddComponent<GameplayAnalytics>();
        t.Step(1);

        GameplayAnalytics.Instance.SendLevelStartEvent(1, 1, "");
        // Flushing here makes the client meet the pipe before the next two events, which then
        // arrive after the failure.
        AnalyticsServices.Of(t.Runtime).Flush();
        GameplayAnalytics.Instance.SendLevelFinishEvent("win", 1);
        GameplayAnalytics.Instance.SendLevelStartEvent(1, 1, "");

        // Two starts and one finish give 2, so only starts are counted, and the count goes on
        // after analytics is off.
        Assert.Equal(2, t.Runtime.Settings.GetInt(GameplayAnalytics.gamesPlayedSaveName));
        Assert.True(((LocalAnalyticsClient)AnalyticsServices.Of(t.Runtime).Analytics).IsOff);
        // Three events were sent, but the log may hold just one warning from the whole run.
        var warning = Assert.Single(t.Runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("not a regular file", warning.Message, StringComparison.Ordinal);
    }
}
