using System.Diagnostics;

namespace Ripsaw.Engine.Hosting;

/// <summary>Runs the frame loop without a window, with a fixed delta, as fast as it can.</summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    private readonly Runtime _runtime;

    public HeadlessHost(Runtime runtime, float frameDelta = DefaultDelta)
    {
        _runtime = runtime;
        FrameDelta = frameDelta;
    }

    public float FrameDelta { get; }

    /// <summary>Called before each frame with the frame's number (1-based): scripted input goes here.</summary>
    public Action<long>? BeforeFrame { get; set; }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) RunOne();
    }

    /// <summary>Runs until <paramref name="condition"/> holds after a frame, or <paramref name="maxFrames"/> ran.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            RunOne();
            if (condition()) return true;
        }
        return false;
    }

    public HeadlessSummary Run(int frames)
    {
        var watch = Stopwatch.StartNew();
        var start = _runtime.Time.GameNow;
        for (var i = 0; i < frames && !_runtime.IsQuitRequested; i++) RunOne();
        return new HeadlessSummary(frames, _runtime.Time.GameNow - start, watch.Elapsed.TotalSeconds);
    }

    private void RunOne()
    {
        BeforeFrame?.Invoke(_runtime.Time.FrameCount + 1);
        _runtime.RunFrame(FrameDelta);
    }
}
