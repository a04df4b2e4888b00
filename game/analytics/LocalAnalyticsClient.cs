using System.Collections.Concurrent;
using System.Text.Json;
using Ripsaw.Engine.Storage;

namespace CustomAnalytics;

/// <summary>
/// Keeps events on this machine only: one JSON object per line in analytics.jsonl, each appended whole at the end of
/// the file and flushed to disk (see <see cref="AppendOnlyFile"/>), so two games writing at once never break or lose
/// each other's lines and a full disk leaves no partial line behind. When the file would grow past
/// <see cref="MaxBytes"/> it is moved to analytics.jsonl.1 (replacing the older one) and a new file begins.
/// The file is worked on off the game's thread: the repair (broken lines left by a crash or by another writer are
/// removed, a file past its cap is moved aside unread) starts when the client is made, and each event is written
/// after it in order; <see cref="Flush"/> waits for what is pending. Nothing the file does reaches the game: a full
/// disk is reported once and events are dropped until there is room again; any other fault (a FIFO or device at
/// the path, no permission, anything unexpected) is reported once and switches analytics off for the run.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FileName = DataPaths.AnalyticsFileName;
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Events waiting for the disk beyond this many are dropped (a disk that hangs keeps memory bounded).</summary>
    public const int MaxPending = 1000;

    private readonly Action<string> _warn;
    private readonly Func<DateTimeOffset> _clock;
    private readonly AppendOnlyFile _file;
    private readonly ConcurrentQueue<string> _warnings = new();
    private readonly object _gate = new();
    private Task _tail;
    private int _pending;
    private volatile bool _off;
    private bool _fullDiskReported;

    public LocalAnalyticsClient(string directory, Action<string> warn, long maxBytes = DefaultMaxBytes,
        Func<DateTimeOffset>? clock = null)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        RotatedPath = FilePath + ".1";
        MaxBytes = maxBytes;
        _warn = warn;
#pragma warning disable RS0030 // each record carries the time it was written
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
#pragma warning restore RS0030
        _file = new AppendOnlyFile(FilePath, maxBytes);
        _tail = Task.Run(RepairAndWarmUp);
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string RotatedPath { get; }
    public long MaxBytes { get; }

    /// <summary>True once a fault switched analytics off for the run.</summary>
    public bool IsOff => _off;

    /// <summary>The file underneath (tests put a disk that fills up in front of it).</summary>
    public AppendOnlyFile Storage => _file;

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        try
        {
            DeliverWarnings();
            if (_off || Volatile.Read(ref _pending) >= MaxPending) return;
            var line = Encode(eventName, parameters, _clock());
            Interlocked.Increment(ref _pending);
            lock (_gate) _tail = _tail.ContinueWith(_ => Append(line), TaskScheduler.Default);
        }
        catch (Exception e)
        {
            SwitchOff(e);
            DeliverWarnings();
        }
    }

    /// <summary>
    /// Waits (at most <paramref name="timeout"/>, default 5 s) until every event reported so far is on disk or
    /// dropped, and passes on any warning. Returns false when the disk did not finish in time.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        Task tail;
        lock (_gate) tail = _tail;
        var done = tail.Wait(timeout ?? TimeSpan.FromSeconds(5));
        DeliverWarnings();
        return done;
    }

    /// <summary>One line: the time, the event's name and its parameters in their order, then a line feed.</summary>
    public static byte[] Encode(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", eventName);
            json.WriteStartObject("params");
            foreach (var (name, value) in parameters)
            {
                switch (value)
                {
                    case int i: json.WriteNumber(name, i); break;
                    case long l: json.WriteNumber(name, l); break;
                    case string s: json.WriteString(name, s); break;
                    default: json.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>True for a line that is one whole JSON object in UTF-8.</summary>
    public static bool IsWholeLine(ReadOnlyMemory<byte> line)
    {
        if (!System.Text.Unicode.Utf8.IsValid(line.Span)) return false;
        try
        {
            var reader = new Utf8JsonReader(line.Span);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void RepairAndWarmUp()
    {
        Repair();
        // The writer, the time's format and the escaping checks are compiled on their first use: once here, off the
        // game's thread, rather than in the frame a match starts and reports its first event.
        Encode("level_start", new KeyValuePair<string, object>[] { new("level_count", 1), new("level_number", 1) }, DateTimeOffset.UnixEpoch);
        Encode("level_finish", new KeyValuePair<string, object>[] { new("result", "warm-up"), new("time", 90L) }, DateTimeOffset.UnixEpoch);
    }

    private void Repair()
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var removed = _file.RemoveBrokenLines(IsWholeLine);
            if (removed > 0) _warnings.Enqueue($"Analytics file {FilePath} held {removed} broken line{(removed == 1 ? "" : "s")}; removed.");
            if (removed < 0) _warnings.Enqueue($"Analytics file {FilePath} was past its {MaxBytes / 1024} KB cap; moved to {Path.GetFileName(RotatedPath)} unread.");
        }
        catch (Exception e)
        {
            SwitchOff(e);
        }
    }

    private void Append(byte[] line)
    {
        Interlocked.Decrement(ref _pending);
        if (_off) return;
        try
        {
            _file.Append(line);
            _fullDiskReported = false;
        }
        catch (DiskFullException e)
        {
            if (_fullDiskReported) return;
            _fullDiskReported = true;
            _warnings.Enqueue($"Analytics could not be written ({e.Message}); events are dropped until there is room.");
        }
        catch (Exception e)
        {
            SwitchOff(e);
        }
    }

    private void SwitchOff(Exception e)
    {
        if (_off) return;
        _off = true;
        _warnings.Enqueue(e.Message.Contains(FilePath, StringComparison.Ordinal)
            ? $"Analytics are off for this run: {e.Message}."
            : $"Analytics are off for this run: {FilePath} cannot be used ({e.Message}).");
    }

    private void DeliverWarnings()
    {
        while (_warnings.TryDequeue(out var warning)) _warn(warning);
    }
}
