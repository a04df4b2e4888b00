using R3;

namespace Ripsaw.Engine.Reactive;

/// <summary>
/// Points R3's process-wide defaults at the calling thread's runtime: its update phase for frame events and its game
/// time for timers. R3's own defaults would throw (frames) or fire on pool threads (time).
/// </summary>
internal static class ReactiveDefaults
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        ObservableSystem.DefaultFrameProvider = new CurrentRuntimeFrameProvider();
        ObservableSystem.DefaultTimeProvider = new CurrentRuntimeTimeProvider();
        ObservableSystem.RegisterUnhandledExceptionHandler(ReportUnhandled);
    }

    private static void ReportUnhandled(Exception e)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is not null) runtime.Log.Error($"Unhandled error in a subscription: {e}");
#pragma warning disable RS0030 // no runtime to log to on this thread: the error must not vanish
        else Console.Error.WriteLine($"Unhandled error in a subscription: {e}");
#pragma warning restore RS0030
    }
}
