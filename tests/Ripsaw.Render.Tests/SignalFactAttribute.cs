using Ripsaw.Render.Hosting;

namespace Ripsaw.Render.Tests;

/// <summary>
/// A test that sends stop signals to the game: Linux only, with a display when it opens a window, and a SIGINT test
/// skipped when this session ignores SIGINT (started in the background by a script): the game then rightly ignores it too.
/// </summary>
public sealed class SignalFactAttribute : FactAttribute
{
    public SignalFactAttribute(bool window, bool sigint)
    {
        if (!OperatingSystem.IsLinux()) Skip = "Stop signals are checked on Linux.";
        else if (window && !WindowHost.HasDisplay()) Skip = "No display: run under xvfb-run to include the window tests.";
        else if (sigint && SigintIgnored()) Skip = "This session ignores SIGINT (started in the background), so the game does as well.";
    }

    private static bool SigintIgnored()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;
        }
        return false;
    }
}
