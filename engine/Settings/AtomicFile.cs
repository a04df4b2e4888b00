using System.Globalization;

namespace Ripsaw.Engine.Settings;

/// <summary>
/// Whole-file writes that a crash cannot tear, bounded reads, and keeping a bad file aside: what every small data
/// file of the game (settings, profile) needs. A write goes to a temporary file of its own, is flushed to disk and
/// renamed over the target (through a symbolic link to its final target), keeping the old file's permissions.
/// </summary>
public static class AtomicFile
{
    public const string TempMarker = ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; IO and permission errors reach the caller.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string? temp = null;
        try
        {
            var target = WriteTarget(path);
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
#pragma warning disable RS0030 // a temp file name unique across processes, not game randomness
            temp = Path.Combine(folder, $"{Path.GetFileName(target)}{TempMarker}-{Environment.ProcessId}-{Guid.NewGuid():N}");
#pragma warning restore RS0030
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows() && File.Exists(target)) File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
            File.Move(temp, target, overwrite: true);
            temp = null;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>; null when nothing is there. A directory,
    /// a device or pipe, or a larger file throws <see cref="InvalidDataException"/> with the reason.
    /// </summary>
    public static byte[]? ReadBounded(string path, int maxBytes)
    {
        var kind = FileKind.Of(path);
        if (!kind.Exists) return null;
        if (!kind.IsRegular) throw new InvalidDataException("it is not a regular file");
        if (kind.Size > maxBytes) throw new InvalidDataException($"it is larger than {maxBytes / 1024} KB");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        if (length > maxBytes) throw new InvalidDataException($"it is larger than {maxBytes / 1024} KB");
        return buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>Moves the file out of the way as PATH.TAG-STAMP; returns where it went, or null when it could not be moved.</summary>
    public static string? KeepAside(string path, string tag = "bad")
    {
#pragma warning disable RS0030 // the kept-aside file is named by the time on the file system
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{path}.{tag}-{stamp}";
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.{tag}-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> that killed writes left behind: any older than a
    /// minute (a write takes milliseconds, so no live write is touched).
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(WriteTarget(path))!;
            if (!Directory.Exists(folder)) return;
            foreach (var temp in Directory.GetFiles(folder, Path.GetFileName(WriteTarget(path)) + TempMarker + "*"))
            {
#pragma warning disable RS0030 // file ages are file-system time
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > TimeSpan.FromMinutes(1)) TryDelete(temp);
#pragma warning restore RS0030
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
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
