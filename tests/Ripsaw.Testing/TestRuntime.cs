using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;

namespace Ripsaw.Testing;

/// <summary>A runtime for one test: seeded, with its own data directory, stepped explicitly.</summary>
public sealed class TestRuntime : IDisposable
{
    public const float FrameDelta = 0.02f;

    public TestRuntime(int seed = 1234, string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        OwnsDataDirectory = dataDirectory is null;
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = DataDirectory, Headless = true });
        Host = new HeadlessHost(Runtime, FrameDelta);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public string DataDirectory { get; }
    private bool OwnsDataDirectory { get; }

    /// <summary>Runs frames of <see cref="FrameDelta"/> each (one physics step per frame at time scale 1).</summary>
    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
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
