/*
 * Starts the game as a child process, waits until a match has begun, sends a real signal with the
 * kill tool and then inspects the exit code, the output and the files left behind. Both tests go
 * through StopMidMatch and differ in window mode, signal and expected code: SIGINT is 2 and gives
 * 130, SIGTERM is 15 and gives 143.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Ripsaw.Render.Tests;

/// <summary>
/// Ctrl+C and SIGTERM end a running game cleanly: the run finishes (the --profile report at exit is printed only
/// then), the exit code is 128 + the signal, and settings and analytics on disk are whole.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StopSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-signal-" + Guid.NewGuid().ToString("N"));

    public StopSignalTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [SignalFact(window: true, sigint: true)]
    public void Sigint_ends_the_windowed_game_with_130_and_its_files_whole() =>
        StopMidMatch(["--play", "--profile", "--data-dir", _dir], "INT", 130);

    /// <summary>
    /// The frame limit is far beyond what can run within the waiting time, so the signal is what
    /// ends the game.
    /// </summary>
    [SignalFact(window: false, sigint: false)]
    public void Sigterm_ends_the_headless_game_with_143_and_its_files_whole() =>
        StopMidMatch(["--headless", "--frames", "100000000", "--play", "--profile", "--data-dir", _dir], "TERM", 143);

    private void StopMidMatch(string[] args, string signal, int expectedExit)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ripsaw.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        // Both streams are drained from the start. If they were read only after the exit, a full
        // pipe could block the game and it would never finish.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var analytics = Path.Combine(_dir, "analytics.jsonl");
        var started = Stopwatch.StartNew();
        // The first bytes in the analytics file show that the match has started. The loop polls
        // every 50 ms, and also stops if the game exits early or 90 seconds pass.
        while (!(File.Exists(analytics) && new FileInfo(analytics).Length > 0) && !game.HasExited && started.Elapsed < TimeSpan.FromSeconds(90))
        {
            Thread.Sleep(50);
        }
        if (game.HasExited) Assert.Fail("the game ended before its match started: " + errors.Result);

        using (var kill = Process.Start("kill", [$"-{signal}", game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        // The game gets 15 seconds to shut down; after that its process tree is killed, so that no
        // game outlives the failed test.
        if (!game.WaitForExit(15_000))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"SIG-{signal} did not end the game");
        }

        var run = $"exit {game.ExitCode}\n--- stdout\n{output.Result}\n--- stderr\n{errors.Result}";
        Assert.True(game.ExitCode == expectedExit, run);
        Assert.Contains("profile frames:", output.Result, StringComparison.Ordinal);
        using (var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, "settings.json"))))
        {
            // One match was started, so the saved counter must already be 1 even though the match
            // was cut short.
            Assert.Equal(1, settings.RootElement.GetProperty("gamesPlayedSaveName").GetInt32());
        }
        // Exactly one complete line is expected: the start event, with no half-written record
        // after it.
        var line = Assert.Single(File.ReadAllLines(analytics));
        using var start = JsonDocument.Parse(line);
        Assert.Equal("level_start", start.RootElement.GetProperty("event").GetString());
    }
}
