/*
 * Takes messages at three levels through one write path, which stores the entry, echoes it to
 * standard error if asked, then raises the event.
 */
namespace Ripsaw.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine's log. Entries are kept (bounded) so tests and the game can read them back.</summary>
public sealed class ErrorLog
{
    private const int MaxKept = 1000;
    private readonly List<LogEntry> _entries = new();

    public bool EchoToConsole { get; set; }

    /// <summary>
    /// A live view of the list, not a snapshot: logging while it is being enumerated makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public event Action<LogEntry>? Logged;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public int Count(LogLevel level)
    {
        var n = 0;
        foreach (var e in _entries) if (e.Level == level) n++;
        return n;
    }

    private void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        // At 1000 entries the oldest goes before the new one is added, so Count sees only what is
        // still kept.
        if (_entries.Count >= MaxKept) _entries.RemoveAt(0);
        _entries.Add(entry);
#pragma warning disable RS0030 // the log's echo is where the engine reaches the terminal
        if (EchoToConsole) Console.Error.WriteLine($"[{level}] {message}");
#pragma warning restore RS0030
        // Raised after storing, so a handler finds the entry in Entries; an exception it throws
        // reaches whoever logged.
        Logged?.Invoke(entry);
    }
}
