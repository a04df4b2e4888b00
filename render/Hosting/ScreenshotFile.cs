using Raylib_cs;
using Ripsaw.Engine.Settings;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// Saves the presented frame as a PNG. Both steps report a problem as a one-line message instead of throwing, so
/// the game can say what went wrong and exit with an error: a target checked before the game runs, then the save.
/// </summary>
public static class ScreenshotFile
{
    /// <summary>Creates the file's folder if needed and makes sure a file can be written there; null when all is well.</summary>
    public static string? CheckTarget(string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) return $"Cannot save the screenshot to {full}: that is a folder.";
            var dir = Path.GetDirectoryName(full);
            if (string.IsNullOrEmpty(dir)) return $"Cannot save the screenshot to {full}: it names no folder.";
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".ripsaw-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Cannot save the screenshot to {full}: files cannot be written in {dir}.";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot save the screenshot to '{file}': {e.Message}";
        }
    }

    /// <summary>Saves what the last frame showed (call after the frame was presented); null when the file was written.</summary>
    public static string? Save(string file)
    {
        if (CheckTarget(file) is { } problem) return problem;
        var full = Path.GetFullPath(file);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return $"Cannot save the screenshot to {full}: the screen could not be read.";
            var png = EncodePng(image);
            return png is null ? $"Cannot save the screenshot to {full}: the image could not be encoded." : Write(full, png);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes the picture and checks that all of it reached the disk; null when it did. A regular file is written
    /// beside the target and renamed over it, so a full disk leaves no empty or cut picture (and an old one stays);
    /// anything else at the path (a device, a FIFO) is written as it is and every byte checked.
    /// </summary>
    public static string? Write(string full, byte[] png)
    {
        var kind = FileKind.Of(full);
        var inPlace = kind.Exists && !kind.IsRegular;
        var target = inPlace ? full : Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.tmp-{Environment.ProcessId}");
        try
        {
            using (var stream = new FileStream(target, inPlace ? FileMode.Open : FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(png);
                stream.Flush(flushToDisk: !inPlace);
            }
            if (inPlace) return null;
            if (new FileInfo(target).Length != png.Length) throw new IOException("the file was not written whole");
            File.Move(target, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!inPlace) TryDelete(target);
            // The runtime's message names the temporary file; the player asked for the target.
            var reason = e.Message.Split(" : '", 2)[0].TrimEnd('.', ' ');
            return $"Cannot save the screenshot to {full}: {reason}.";
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null || size <= 0) return null;
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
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
