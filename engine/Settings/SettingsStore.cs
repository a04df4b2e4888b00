using System.Globalization;
using System.Text.Json;

namespace Ripsaw.Engine.Settings;

/// <summary>
/// The player's settings: integers by key, kept in a JSON file (settings.json in the data directory, or in
/// $XDG_CONFIG_HOME/ripsaw, or ~/.config/ripsaw). The file is rewritten atomically (temporary file, flush to disk,
/// rename) on <see cref="Save"/> and whenever a value changes, so a crash loses nothing. A file that cannot be read
/// or parsed gives the defaults, one logged warning, and is kept aside as settings.json.bad-&lt;timestamp&gt;.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Runtime _runtime;
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _writeFailureLogged;

    internal SettingsStore(Runtime runtime, string directory)
    {
        _runtime = runtime;
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>The settings directory for <paramref name="dataDirectory"/> (the --data-dir option) or the XDG default.</summary>
    public static string ResolveDirectory(string? dataDirectory) =>
        ResolveDirectory(dataDirectory, Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>A relative XDG_CONFIG_HOME is ignored, as the XDG rules ask.</summary>
    internal static string ResolveDirectory(string? dataDirectory, string? xdgConfigHome, string home)
    {
        if (!string.IsNullOrEmpty(dataDirectory)) return Path.GetFullPath(dataDirectory);
        if (!string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome))
        {
            return Path.Combine(xdgConfigHome, "ripsaw");
        }
        return Path.Combine(home, ".config", "ripsaw");
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    /// <summary>Writes every value to the file now.</summary>
    public void Save()
    {
        var temp = FilePath + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                _runtime.Log.Warning($"Settings could not be written to {FilePath}: {e.Message}");
            }
            TryDelete(temp);
        }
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

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            _values.Clear();
            var keptAs = KeepAside();
            _runtime.Log.Warning(
                $"Settings file {FilePath} is unreadable ({e.Message}); using defaults" +
                (keptAs is null ? "." : $", the bad file is kept as {Path.GetFileName(keptAs)}."));
        }
    }

    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
            {
                throw new FormatException($"'{property.Name}' is not a 32-bit integer");
            }
            _values[property.Name] = value;
        }
    }

    private string? KeepAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.bad-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{FilePath}.bad-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
