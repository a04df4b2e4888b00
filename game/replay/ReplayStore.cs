using System.Globalization;
using Ripsaw.Engine;

namespace Replays;

/// <summary>
/// The last <see cref="Kept"/> replays, in the data folder's replays/ (match-000001.rsreplay, numbered on), each
/// written whole: a temporary file of this write alone, flushed to disk, renamed into place. With no data folder
/// the replays of this run stay in memory.
/// </summary>
public sealed class ReplayStore
{
    public const int Kept = 20;
    public const string Extension = ".rsreplay";
    private const string Prefix = "match-";

    private readonly Runtime _runtime;
    private readonly List<(string Name, byte[] Bytes)> _inMemory = new();
    private bool _failureLogged;

    public ReplayStore(Runtime runtime) => _runtime = runtime;

    public string? Folder => _runtime.Paths.Replays;

    /// <summary>Saves a replay; returns its path (or its name in memory), or null when it could not be written.</summary>
    public string? Save(byte[] bytes)
    {
        var folder = Folder;
        if (folder is null)
        {
            var name = Prefix + (_inMemory.Count + 1).ToString("D6", CultureInfo.InvariantCulture) + Extension;
            _inMemory.Add((name, bytes));
            if (_inMemory.Count > Kept) _inMemory.RemoveAt(0);
            return name;
        }
        var path = WriteFile(folder, bytes, out var problem);
        Report(folder, problem);
        return path;
    }

    /// <summary>
    /// Writes a replay into <paramref name="folder"/> as the next numbered file and keeps the last <see cref="Kept"/>;
    /// returns its path, or null with the reason in <paramref name="problem"/>. It touches nothing but the folder, so
    /// it may run on a worker thread (one write at a time).
    /// </summary>
    public static string? WriteFile(string folder, byte[] bytes, out string? problem)
    {
        problem = null;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            var existing = Numbered(folder);
            var next = existing.Count == 0 ? 1 : existing[^1].Number + 1;
            var target = Path.Combine(folder, Prefix + next.ToString("D6", CultureInfo.InvariantCulture) + Extension);
            temp = Path.Combine(folder, $".{Path.GetFileName(target)}.tmp-{Environment.ProcessId}");
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: false);
            temp = null;
            for (var i = 0; i < existing.Count + 1 - Kept; i++) TryDelete(existing[i].Path);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>How a write into <paramref name="folder"/> went: a failure is logged once until a write succeeds again.</summary>
    public void Report(string folder, string? problem)
    {
        if (problem is null)
        {
            _failureLogged = false;
            return;
        }
        if (_failureLogged) return;
        _failureLogged = true;
        _runtime.Log.Warning($"The match's replay could not be written to {folder}: {problem}");
    }

    /// <summary>The bytes of a replay this run kept in memory (no data folder), by the name <see cref="Save"/> gave.</summary>
    public byte[]? InMemory(string name)
    {
        foreach (var (n, bytes) in _inMemory)
        {
            if (n == name) return bytes;
        }
        return null;
    }

    /// <summary>The replay files of a folder, oldest first.</summary>
    public static List<(int Number, string Path)> Numbered(string folder)
    {
        var list = new List<(int, string)>();
        if (!Directory.Exists(folder)) return list;
        foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
        {
            var stem = Path.GetFileNameWithoutExtension(path)[Prefix.Length..];
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) list.Add((n, path));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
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
