using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ripsaw.Engine.Settings;

/// <summary>
/// The player's settings: integers by key, kept in settings.json in the run's config folder
/// (<see cref="Storage.DataPaths.Config"/>), read once when the runtime starts. The file is rewritten
/// atomically on <see cref="Save"/> and whenever a value changes: a temporary file of this write alone, flushed to
/// disk, renamed over the file (through a symbolic link to its target), so the file always holds one complete
/// write, whichever of several running games made it. A file that cannot be read or parsed gives the defaults,
/// one logged warning, and is kept aside as settings.json.bad-&lt;timestamp&gt;; a value that is not a whole
/// number is dropped with a warning and the other values kept. With no config folder the settings live in memory
/// for this run.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = Storage.DataPaths.SettingsFileName;

    /// <summary>A settings file larger than this is refused unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string TempMarker = ".tmp";
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    private readonly Runtime _runtime;
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    // The values change on the game's thread only; a background write reads them under this gate.
    private readonly Lock _valuesGate = new();

    // One write at a time, whichever thread makes it: each takes the values as they are when it starts, so a
    // later write always carries later values.
    private readonly Lock _fileGate = new();
    private readonly BackgroundWrite _backgroundWrite;
    private bool _writeFailureLogged;

    /// <summary>Counts the changes; a write records the count its values were taken at.</summary>
    private long _version;
    private long _savedVersion;

    /// <summary>Whether this store has written the file, and the size and time of its last write: the file holds
    /// exactly the values in memory while no change came since and the file still has that size and time.</summary>
    private bool _hasWritten;
    private (long Length, DateTime Written) _lastWrite;

    /// <summary>A warning from a background write, for the game's thread to log.</summary>
    private volatile string? _backgroundWarning;

    internal SettingsStore(Runtime runtime, string? directory)
    {
        _runtime = runtime;
        _backgroundWrite = new BackgroundWrite(this);
        Directory = directory;
        FilePath = directory is null ? null : Path.Combine(directory, FileName);
        if (FilePath is null) return;
        RemoveStaleTempFiles();
        if (runtime.Options.ResetSettings) Reset(FilePath);
        else Load(FilePath);
    }

    /// <summary>Where the file lives; null when the settings are kept in memory only.</summary>
    public string? Directory { get; }
    public string? FilePath { get; }
    public bool IsInMemoryOnly => FilePath is null;

    public IReadOnlyDictionary<string, int> Values => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (Change(key, value)) Save();
    }

    /// <summary>
    /// Changes a value at once for every reader but leaves the file to the next <see cref="Save"/>, which the caller
    /// asks for soon (a frame that must not pay a write flushed to disk).
    /// </summary>
    public void SetIntWithoutSaving(string key, int value) => Change(key, value);

    /// <summary>Sets a value in memory; false when it already had it.</summary>
    private bool Change(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return false;
        lock (_valuesGate)
        {
            _values[key] = value;
            _version++;
        }
        return true;
    }

    /// <summary>Whether a change made without saving still waits for its write (the runtime writes it as it closes).</summary>
    public bool HasUnsavedChange => Volatile.Read(ref _savedVersion) != _version;

    /// <summary>Writes a change made without saving, if one still waits; otherwise leaves the file alone.</summary>
    public void SaveUnsavedChange()
    {
        if (HasUnsavedChange) Save();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!_values.ContainsKey(key)) return;
        lock (_valuesGate)
        {
            _values.Remove(key);
            _version++;
        }
        Save();
    }

    /// <summary>
    /// Writes every value to the file now. A save right after the write a change made (the start-up scene saves
    /// after it moves the game scene on) finds the file as it is and costs no second write and flush. A background
    /// write still under way is waited for.
    /// </summary>
    public void Save()
    {
        lock (_fileGate) Write(inBackground: false);
        LogBackgroundWarning();
    }

    /// <summary>
    /// Writes the changes made without saving on a pool thread, so the frame that asks pays neither the write nor
    /// its flush to disk, and allocates nothing. A failure is logged on the game's thread, by its next frame.
    /// </summary>
    public void SaveInBackground()
    {
        if (FilePath is null || !HasUnsavedChange) return;
        _backgroundWrite.Queue();
    }

    /// <summary>Waits until a background write asked for has ended; false when it took longer than <paramref name="timeout"/>.</summary>
    public bool WaitForBackgroundWrite(TimeSpan timeout) => _backgroundWrite.Wait(timeout);

    /// <summary>Logs what a background write could not do; the runtime calls it once a frame.</summary>
    internal void LogBackgroundWarning()
    {
        var warning = _backgroundWarning;
        if (warning is null) return;
        _backgroundWarning = null;
        _runtime.Log.Warning(warning);
    }

    /// <summary>
    /// Writes the file; <paramref name="inBackground"/>, only when a change has not been written yet (a background
    /// write after the runtime's own last save finds nothing to do), and a failure is left for the game's thread to
    /// log. The caller holds the file gate.
    /// </summary>
    private void Write(bool inBackground)
    {
        if (FilePath is null) return;
        long version;
        byte[] bytes;
        lock (_valuesGate)
        {
            version = _version;
            if (version == _savedVersion && (inBackground || _hasWritten && FileUnchanged(FilePath))) return;
            bytes = Serialize();
        }
        string? temp = null;
        try
        {
            var target = WriteTarget(FilePath);
            var folder = Path.GetDirectoryName(target)!;
            System.IO.Directory.CreateDirectory(folder);
#pragma warning disable RS0030 // a temp file name unique across processes, not game randomness
            temp = Path.Combine(folder, $"{Path.GetFileName(target)}{TempMarker}-{Environment.ProcessId}-{Guid.NewGuid():N}");
#pragma warning restore RS0030
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // The new file takes the place of the old one: it keeps the old one's permissions.
            if (!OperatingSystem.IsWindows() && File.Exists(target)) File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
            File.Move(temp, target, overwrite: true);
            temp = null;
            var written = new FileInfo(target);
            _lastWrite = (written.Length, written.LastWriteTimeUtc);
            _hasWritten = true;
            Volatile.Write(ref _savedVersion, version);
            _writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                var warning = $"Settings could not be written to {FilePath}: {e.Message}";
                if (inBackground) _backgroundWarning = warning;
                else _runtime.Log.Warning(warning);
            }
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>The pool's work item that makes a background write: made once, queued again for each.</summary>
    private sealed class BackgroundWrite(SettingsStore store) : IThreadPoolWorkItem
    {
        private readonly ManualResetEventSlim _idle = new(initialState: true);
        private int _queued;

        public void Queue()
        {
            if (Interlocked.Exchange(ref _queued, 1) == 1) return;
            _idle.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public bool Wait(TimeSpan timeout) => _idle.Wait(timeout);

        public void Execute()
        {
            // Taken down first: a change made while this write runs queues the next one.
            Volatile.Write(ref _queued, 0);
            try
            {
                lock (store._fileGate) store.Write(inBackground: true);
            }
            finally
            {
                if (Volatile.Read(ref _queued) == 0) _idle.Set();
            }
        }
    }

    private bool FileUnchanged(string path)
    {
        var file = new FileInfo(WriteTarget(path));
        return file.Exists && (file.Length, file.LastWriteTimeUtc) == _lastWrite;
    }

    /// <summary>The file a write replaces: the settings file, or the final target when it is a symbolic link.</summary>
    private static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load(string path)
    {
        var kind = FileKind.Of(path);
        if (!kind.Exists) return;
        try
        {
            if (!kind.IsRegular) throw new InvalidDataException("it is not a regular file");
            if (kind.Size > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes / 1024} KB");
            Parse(ReadBounded(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _values.Clear();
            var keptAs = KeepAside(path);
            _runtime.Log.Warning(
                $"Settings file {path} is unreadable ({e.Message}); using defaults" +
                (keptAs is null ? "." : $", the bad file is kept as {Path.GetFileName(keptAs)}."));
        }
    }

    /// <summary>Reads at most <see cref="MaxFileBytes"/>; a file that turns out longer (it grew, or never ends) is refused.</summary>
    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[MaxFileBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        if (length > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes / 1024} KB");
        return buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>Starts from defaults (--reset-settings): the old file is kept aside as an unreadable one would be.</summary>
    private void Reset(string path)
    {
        if (!FileKind.Of(path).Exists) return;
        var keptAs = KeepAside(path, "old");
        _runtime.Log.Info(keptAs is null
            ? $"Settings reset to defaults; {path} could not be moved aside and is replaced on the next change."
            : $"Settings reset to defaults; the old file is kept as {Path.GetFileName(keptAs)}.");
    }

    private void Parse(byte[] bytes)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        // The parser checks the structure only; a name or text with broken UTF-8 would fail later, on reading it.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) throw new InvalidDataException("it is not UTF-8 text");
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }
        List<string>? dropped = null;
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
            {
                _values[property.Name] = value;
            }
            else
            {
                (dropped ??= new()).Add($"'{property.Name}' = {Shorten(property.Value.GetRawText())}");
            }
        }
        if (dropped is not null)
        {
            _runtime.Log.Warning($"Settings file {FilePath}: {string.Join(", ", dropped)} " +
                $"{(dropped.Count == 1 ? "is not a whole number and was" : "are not whole numbers and were")} dropped; the other values are kept.");
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    private static string? KeepAside(string path, string tag = "bad")
    {
#pragma warning disable RS0030 // the kept-aside file is named by the time on the file system
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{path}.{tag}-{stamp}";
        for (var n = 1; File.Exists(target) || System.IO.Directory.Exists(target); n++) target = $"{path}.{tag}-{stamp}-{n}";
        try
        {
            if (System.IO.Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) System.IO.Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Removes temporary files that a killed game left behind: those of processes no longer running, and any
    /// older than a minute (a write takes milliseconds, so no live write is touched).
    /// </summary>
    private void RemoveStaleTempFiles()
    {
        var files = new HashSet<string>(StringComparer.Ordinal) { FilePath! };
        try
        {
            files.Add(WriteTarget(FilePath!));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        foreach (var file in files)
        {
            var prefix = Path.GetFileName(file) + TempMarker;
            string[] temps;
            try
            {
                var folder = Path.GetDirectoryName(file)!;
                if (!System.IO.Directory.Exists(folder)) continue;
                temps = System.IO.Directory.GetFiles(folder, prefix + "*");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var temp in temps)
            {
                if (IsStaleTemp(temp, Path.GetFileName(temp)[prefix.Length..])) TryDelete(temp);
            }
        }
    }

    /// <summary><paramref name="suffix"/> is what follows ".tmp": "-PID-RANDOM" for this game's writes.</summary>
    private static bool IsStaleTemp(string path, string suffix)
    {
        try
        {
#pragma warning disable RS0030 // file ages are file-system time
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StaleTempAge) return true;
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var parts = suffix.Split('-');
        return parts.Length == 3 && parts[0].Length == 0 &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid);
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        if (OperatingSystem.IsLinux()) return System.IO.Directory.Exists($"/proc/{pid}");
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
