using System.Diagnostics;

namespace Ripsaw.Render.Ui;

/// <summary>
/// Where the interface fonts may be: the game's own font (<see cref="ShippedFonts"/>), then, should it be missing or
/// damaged, the file the system's font lookup tool names (fontconfig's fc-match), then well-known paths. The lookup is given a fixed time; a tool that hangs, or leaves something holding its output
/// open, is stopped and the known paths are used.
/// </summary>
public sealed class FontLocator
{
    private const int MaxOutputChars = 4096;

    /// <summary>A locator that offers the game's own fonts and nothing of the system's.</summary>
    public static FontLocator ShippedOnly(string? folder = null) => new()
    {
        ShippedFolder = folder ?? ShippedFonts.DefaultFolder,
        LookupTool = "",
        KnownRegular = [],
        KnownBold = [],
    };

    /// <summary>The folder of the game's own fonts; null leaves them out.</summary>
    public string? ShippedFolder { get; init; } = ShippedFonts.DefaultFolder;

    /// <summary>The system's font lookup tool; empty asks no tool.</summary>
    public string LookupTool { get; init; } = "fc-match";
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(2);

    public IReadOnlyList<string> KnownRegular { get; init; } =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    ];

    public IReadOnlyList<string> KnownBold { get; init; } =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf",
    ];

    /// <summary>
    /// The files to try for a face, best first, each listed once. Lazy: the system is only searched once the game's
    /// own font has been tried and refused, so a good release never waits for the lookup tool.
    /// </summary>
    public IEnumerable<string> Candidates(bool bold)
    {
        var listed = new List<string>();
        // Listed even when missing, so a release that lost its font says so.
        if (ShippedFolder is not null)
        {
            var shipped = Path.Combine(ShippedFolder, ShippedFonts.FileName(bold));
            listed.Add(shipped);
            yield return shipped;
        }
        if (LookupTool.Length > 0 && Lookup(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans:style=Book") is { } found && !listed.Contains(found))
        {
            listed.Add(found);
            yield return found;
        }
        foreach (var known in bold ? KnownBold : KnownRegular)
        {
            if (!File.Exists(known) || listed.Contains(known)) continue;
            listed.Add(known);
            yield return known;
        }
    }

    /// <summary>The TrueType file the lookup tool names for a pattern, or null (no tool, no answer in time, no such file).</summary>
    public string? Lookup(string pattern)
    {
        var info = new ProcessStartInfo(LookupTool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add("%{file}");
        info.ArgumentList.Add(pattern);
        using var process = new Process { StartInfo = info };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
        process.StandardInput.Close();
        // Read while waiting: the wait must hold even if the tool never finishes or never closes its output.
        var output = ReadBounded(process.StandardOutput);
        _ = ReadBounded(process.StandardError);
        var clock = Stopwatch.StartNew();
        if (!process.WaitForExit(Timeout))
        {
            Stop(process);
            return null;
        }
        var left = Timeout - clock.Elapsed;
        if (left <= TimeSpan.Zero || !output.Wait(left)) return null;
        if (process.ExitCode != 0) return null;
        var file = output.Result.Trim();
        return Path.IsPathFullyQualified(file) && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file)
            ? file
            : null;
    }

    private static async Task<string> ReadBounded(StreamReader reader)
    {
        var buffer = new char[1024];
        var text = new System.Text.StringBuilder();
        try
        {
            int read;
            while ((read = await reader.ReadAsync(buffer.AsMemory()).ConfigureAwait(false)) > 0)
            {
                if (text.Length < MaxOutputChars) text.Append(buffer, 0, Math.Min(read, MaxOutputChars - text.Length));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
        return text.ToString();
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own meanwhile.
        }
    }
}
