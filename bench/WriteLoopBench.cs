using CustomAnalytics;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>
/// Changes settings and records analytics events in a tight loop until killed, for the crash-safety check: the
/// settings keys "A" and "B" are raised to the same count in turn (so a good file holds B = A or B = A - 1) and
/// every count is one "level_start" line. Usage: write-loop DIR.
/// </summary>
public static class WriteLoopBench
{
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("Usage: Ripsaw.Bench write-loop DIR");
            return 2;
        }
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, DataDirectory = args[0], EchoLog = true });
        var settings = runtime.Settings;
        var analytics = AnalyticsServices.Of(runtime).Analytics;
        var n = settings.GetInt("A") + 1;
        Console.WriteLine($"start {n}");
        Console.Out.Flush();
        while (true)
        {
            settings.SetInt("A", n);
            analytics.ReportEvent("level_start", [new("level_count", n), new("level_number", 1)]);
            settings.SetInt("B", n);
            n++;
        }
    }
}
