using System.Globalization;
using System.Text;

namespace Ripsaw.Engine.Logging;

/// <summary>
/// The run's log on disk: ripsaw.log in the logs folder, one line per entry of the runtime's log, flushed as it is
/// written so a crash loses nothing. Each run starts a new file; the previous runs are kept as ripsaw.1.log (the last
/// run) to ripsaw.N.log and older ones are deleted. A run that logs without end stops at <see cref="MaxBytes"/>.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "ripsaw.log";
    public const int KeptRuns = 5;
    public const long MaxBytes = 4 << 20;

    private readonly StreamWriter _writer;
    private readonly Runtime _runtime;
    private long _written;
    private bool _full;

    private LogFile(string path, StreamWriter writer, Runtime runtime)
    {
        Path = path;
        _writer = writer;
        _runtime = runtime;
    }

    public string Path { get; }

    /// <summary>
    /// Starts this run's file in <paramref name="folder"/>, writes what the runtime logged so far and then every new
    /// entry. Null (and nothing written) when the folder is null (logs kept in memory) or cannot be written; the
    /// second case adds one warning to the runtime's log.
    /// </summary>
    public static LogFile? Attach(Runtime runtime, string? folder, string header)
    {
        if (folder is null) return null;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(folder);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var file = new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, runtime);
            file.WriteLine(header);
            foreach (var entry in runtime.Log.Entries) file.Write(entry);
            runtime.Log.Logged += file.Write;
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"The log file {path} cannot be written ({e.Message}): this run's log is not kept.");
            return null;
        }
    }

    /// <summary>ripsaw.log becomes ripsaw.1.log, ripsaw.1.log becomes ripsaw.2.log, and so on; the oldest goes.</summary>
    internal static void Rotate(string folder)
    {
        string Numbered(int n) => System.IO.Path.Combine(folder, n == 0 ? FileName : $"ripsaw.{n}.log");
        var oldest = Numbered(KeptRuns - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var n = KeptRuns - 2; n >= 0; n--)
        {
            if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1), overwrite: true);
        }
    }

    public void Write(LogEntry entry)
    {
        if (_full) return;
        var seconds = _runtime.Time.RealNow;
        WriteLine($"{seconds.ToString("0.000", CultureInfo.InvariantCulture),9} [{entry.Level}] {entry.Message}");
    }

    private void WriteLine(string line)
    {
        try
        {
            _written += Encoding.UTF8.GetByteCount(line) + 1;
            if (_written > MaxBytes)
            {
                _full = true;
                _writer.WriteLine($"(the log reached {MaxBytes >> 20} MB; the rest of this run is not written)");
                return;
            }
            _writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk or a removed folder ends the log, not the game.
            _full = true;
        }
    }

    public void Dispose()
    {
        _runtime.Log.Logged -= Write;
        _writer.Dispose();
    }
}
