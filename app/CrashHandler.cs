using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Engine.Logging;
using Ripsaw.Engine.Storage;

namespace Ripsaw.App;

/// <summary>
/// Turns an error that nothing handled, on the game's thread or any other, into a crash report beside the log, a
/// line on stderr that says where it is, and exit code <see cref="ExitCode"/> (instead of the runtime's abort).
/// </summary>
internal sealed class CrashHandler
{
    public const int ExitCode = 70;

    private readonly IReadOnlyList<string> _args;
    private int _reported;

    public CrashHandler(IReadOnlyList<string> args)
    {
        _args = args;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Report(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()));
            Environment.Exit(ExitCode);
        };
    }

    /// <summary>The run's runtime, once there is one: its folders and log go into the report.</summary>
    public Runtime? Runtime { get; set; }

    /// <summary>--data-dir, for a crash before the runtime exists.</summary>
    public string? DataDirectory { get; set; }

    public int Report(Exception error)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return ExitCode;
        var report = CrashReport.Describe(error, GameVersion.Text, _args, Runtime?.Log.Entries ?? []);
        if (Runtime is { } runtime)
        {
            // Into the log file too; the terminal gets the short lines below.
            runtime.Log.EchoToConsole = false;
            runtime.Log.Error($"Stopped on an unexpected error: {error}");
        }
        var folder = Runtime?.Paths.Logs ?? DataPaths.ForProcess(DataDirectory).Logs;
        var path = CrashReport.Write(folder, report);
        Console.Error.WriteLine($"Ripsaw stopped on an unexpected error: {error.GetType().Name}: {error.Message}");
        if (path is not null) Console.Error.WriteLine($"A crash report was written to {path}");
        else Console.Error.WriteLine("No crash report could be saved; here it is:\n" + report);
        return ExitCode;
    }
}
