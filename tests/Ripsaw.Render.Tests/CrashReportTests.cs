/*
 * Runs the game as a separate process and checks what that process leaves behind: exit code,
 * console output, log and crash report. A private data folder for each test instance keeps the
 * crash files apart from those of other runs.
 */
using Ripsaw.Engine.Logging;

namespace Ripsaw.Render.Tests;

/// <summary>The game as a player starts it: its version, its log file, and what it leaves after an error nothing handled.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-crash-" + Environment.ProcessId + "-" + Environment.TickCount64);

    /// <summary>
    /// The version test passes no data folder, so there may be nothing to delete.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void An_unhandled_error_leaves_a_crash_report_beside_the_log_says_where_and_exits_non_zero()
    {
        var run = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", _dir, "--crash-test"]);

        // Asserting on a condition lets the whole run be printed when the exit code is wrong.
        Assert.True(run.ExitCode == 70, run.ToString());
        var logs = Path.Combine(_dir, "logs");
        // Fails on no report as well as on two, and returns the path that the error output must
        // name.
        var report = Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
        Assert.Contains($"A crash report was written to {report}", run.Errors, StringComparison.Ordinal);
        var text = File.ReadAllText(report);
        Assert.Matches(@"^Ripsaw \S+ \(commit ([0-9a-f]{7}|unknown)\) stopped", text);
        Assert.Contains("InvalidOperationException: A deliberate error", text, StringComparison.Ordinal);
        Assert.Contains("--crash-test", text, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(logs, LogFile.FileName));
        Assert.StartsWith("Ripsaw ", log, StringComparison.Ordinal);
        Assert.Contains("[Error] Stopped on an unexpected error", log, StringComparison.Ordinal);
    }

    [Fact]
    public void The_version_names_the_commit_the_game_was_built_from()
    {
        var run = GameProcess.Run(["--version"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Stricter than the crash report's pattern: the commit must be seven hex digits, "unknown"
        // does not pass, and nothing may follow the single line.
        Assert.Matches(@"^Ripsaw \d+\.\d+\.\d+ \(commit [0-9a-f]{7}\)\n$", run.Output);
    }
}
