using System.Runtime.ExceptionServices;

namespace Ripsaw.App;

/// <summary>Start-up work that runs side by side: one part on a thread of its own while this thread does another.</summary>
internal static class StartUp
{
    /// <summary>
    /// Runs <paramref name="work"/> on a new thread while <paramref name="onThisThread"/> runs here, waits for both and
    /// returns the work's result; an exception of the work is thrown here, as if it had run on this thread.
    /// </summary>
    public static T Alongside<T>(Func<T> work, Action onThisThread)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        { Name = "start-up" };
        thread.Start();
        onThisThread();
        thread.Join();
        failure?.Throw();
        return result;
    }
}
