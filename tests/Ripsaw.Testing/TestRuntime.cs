using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;

namespace Ripsaw.Testing;

/// <summary>
/// A runtime for one test: seeded, with its own data directory, stepped explicitly. An error logged by the runtime
/// fails the test (at the step that logged it, or at the end) unless the test calls <see cref="ExpectErrors"/>.
/// </summary>
public sealed class TestRuntime : IDisposable
{
    public const float FrameDelta = 0.02f;

    /// <param name="skipMenu">The game goes straight into the match once its town is built (as with --play).</param>
    /// <param name="wallClock">The calendar the game sees (the daily match's date); none gives 1 January 2000.</param>
    public TestRuntime(int seed = 1234, string? dataDirectory = null, bool skipMenu = false, Func<DateTimeOffset>? wallClock = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        OwnsDataDirectory = dataDirectory is null;
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = DataDirectory, Headless = true, SkipMenu = skipMenu, WallClock = wallClock });
        Host = new HeadlessHost(Runtime, FrameDelta);
        Errors = new ErrorWatch(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public string DataDirectory { get; }
    private bool OwnsDataDirectory { get; }
    private ErrorWatch Errors { get; }

    /// <summary>Errors logged from now on are expected: the test looks at the log itself.</summary>
    public void ExpectErrors() => Errors.ExpectErrors();

    /// <summary>Runs frames of <see cref="FrameDelta"/> each (one physics step per frame at time scale 1).</summary>
    public void Step(int frames = 1)
    {
        Host.RunFrames(frames);
        Errors.ThrowIfUnexpected();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        var met = Host.RunUntil(condition, maxFrames);
        Errors.ThrowIfUnexpected();
        return met;
    }

    public void Dispose()
    {
        try
        {
            Errors.Dispose();
        }
        finally
        {
            Cleanup();
        }
    }

    private void Cleanup()
    {
        Runtime.Dispose();
        if (OwnsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
