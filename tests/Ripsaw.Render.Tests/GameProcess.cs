/*
 * Starts the game's dll under the dotnet host, waits for it to exit and returns its exit code with
 * all it printed. A run that exceeds the time limit is killed and ends in a TimeoutException
 * instead of a result.
 */
using System.Diagnostics;

namespace Ripsaw.Render.Tests;

/// <summary>Runs the built game as its own process, the way a player starts it, and collects what it printed.</summary>
internal sealed record GameProcess(int ExitCode, string Output, string Errors)
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "Ripsaw.dll");

    public static GameProcess Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        string? workingDirectory = null, int timeoutMs = 60_000, string? gameDll = null)
    {
        // The dotnet command sets DOTNET_HOST_PATH for what it runs, so the game uses the same
        // host as the tests; otherwise PATH decides.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(gameDll ?? GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (k, v) in environment) info.Environment[k] = v;
        }
        using var process = Process.Start(info)!;
        // Both streams are drained while the game runs. A full pipe would otherwise block it, and
        // the wait below would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeoutMs} ms: {string.Join(' ', info.ArgumentList)}");
        }
        // Result waits until each stream has ended, so late output is included.
        return new GameProcess(process.ExitCode, output.Result, errors.Result);
    }

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}
