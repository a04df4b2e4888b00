using Raylib_cs;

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
            return Raylib.ExportImage(image, full) && File.Exists(full)
                ? null
                : $"Cannot save the screenshot to {full}: the image could not be written.";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
