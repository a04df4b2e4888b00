using System.Text.Json;

namespace CustomAnalytics;

/// <summary>
/// Keeps events on this machine only: one JSON object per line in analytics.jsonl, appended with a single write and
/// flushed to disk, so a crash loses at most the event being written and never leaves half a line behind (a torn
/// tail from a power cut is cut off when the file is next opened). When the file would grow past
/// <see cref="MaxBytes"/> it is moved to analytics.jsonl.1 (replacing the older one) and a new file begins.
/// A failing disk is logged once and the game goes on.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FileName = Ripsaw.Engine.Storage.DataPaths.AnalyticsFileName;
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly Action<string> _warn;
    private readonly Func<DateTimeOffset> _clock;
    private bool _repaired;
    private bool _failureLogged;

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
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string RotatedPath { get; }
    public long MaxBytes { get; }

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var line = Encode(eventName, parameters, _clock());
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            if (!_repaired)
            {
                CutTornTail();
                _repaired = true;
            }
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length + line.Length > MaxBytes)
            {
                File.Move(FilePath, RotatedPath, overwrite: true);
            }
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
            stream.Flush(flushToDisk: true);
            _failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failureLogged) return;
            _failureLogged = true;
            _warn($"Analytics could not be written to {FilePath}: {e.Message}");
        }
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

    /// <summary>Cuts a last line that has no line feed (written when the machine went down) so every line parses.</summary>
    private void CutTornTail()
    {
        if (!File.Exists(FilePath)) return;
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        var length = stream.Length;
        if (length == 0) return;
        var end = length;
        var one = new byte[1];
        while (end > 0)
        {
            stream.Position = end - 1;
            stream.ReadExactly(one);
            if (one[0] == (byte)'\n') break;
            end--;
        }
        if (end == length) return;
        stream.SetLength(end);
        stream.Flush(flushToDisk: true);
        _warn($"Analytics file {FilePath} ended in a broken line; it was cut off.");
    }

}
