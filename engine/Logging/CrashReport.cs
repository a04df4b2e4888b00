using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ripsaw.Engine.Logging;

/// <summary>
/// What the game leaves behind when it stops on an error nothing handled: a text file beside the log with the
/// version, the system, the command line, the error and the run's last log entries.
/// </summary>
public static class CrashReport
{
    public const int LogLinesKept = 200;

    /// <summary>The report's text.</summary>
    public static string Describe(Exception error, string version, IReadOnlyList<string> args, IReadOnlyList<LogEntry> log)
    {
        var text = new StringBuilder();
        text.Append(version).Append(" stopped on an unexpected error.\n\n");
        text.Append("System: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture)
            .Append("), ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        text.Append("Command line: ").Append(args.Count == 0 ? "(no options)" : string.Join(' ', args)).Append("\n\n");
        text.Append(error).Append("\n\n");
        var first = Math.Max(0, log.Count - LogLinesKept);
        text.Append(first == log.Count ? "Nothing was logged before the error.\n" : "The log before the error:\n");
        for (var i = first; i < log.Count; i++) text.Append('[').Append(log[i].Level).Append("] ").Append(log[i].Message).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes the report into <paramref name="folder"/>; the file's path, or null when it could not be written.</summary>
    public static string? Write(string? folder, string report)
    {
        if (folder is null) return null;
        try
        {
            Directory.CreateDirectory(folder);
#pragma warning disable RS0030 // a crash report is named by when it happened
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
            var path = Path.Combine(folder, $"crash-{stamp}.txt");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
            File.WriteAllText(path, report, new UTF8Encoding(false));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
