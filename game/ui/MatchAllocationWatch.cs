using System.Globalization;
using System.Text;
using Ripsaw.Engine;

namespace Ui;

/// <summary>
/// For a profiled run: counts what the frames of a match allocate (the window's drawing included), by phase of the
/// frame. It switches the profiler's allocation count on for the frames that follow one in which a match is being
/// played, and off again after, at the end of a frame so that no frame is counted in part.
/// </summary>
public sealed class MatchAllocationWatch
{
    public static readonly FrameServiceKey Service = new("match-allocation-watch", FramePhase.LateUpdate);

    private readonly Runtime _runtime;
    private bool _counting;

    private MatchAllocationWatch(Runtime runtime) => _runtime = runtime;

    /// <summary>Match frames counted so far.</summary>
    public int MatchFrames { get; private set; }

    public static MatchAllocationWatch Install(Runtime runtime)
    {
        var watch = new MatchAllocationWatch(runtime);
        runtime.FrameServices.Add(Service, watch.Check);
        return watch;
    }

    private void Check()
    {
        if (_counting) MatchFrames++;
        var playing = UiManager.I is { IsGameStarted: true, Current: WindowType.InGame };
        if (playing == _counting) return;
        _counting = playing;
        _runtime.Profiler.CountAllocations = playing;
    }

    /// <summary>"profile match_frames", the bytes a match frame allocated on average and each phase's bytes.</summary>
    public string Report()
    {
        var profiler = _runtime.Profiler;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        long total = 0;
        foreach (var name in profiler.SlotNames) total += profiler.AllocatedBytes(name);
        sb.Append(inv, $"profile match_frames: {MatchFrames}\n");
        sb.Append(inv, $"profile match_alloc_bytes_per_frame: {(MatchFrames == 0 ? 0 : (double)total / MatchFrames):F1}\n");
        foreach (var name in profiler.SlotNames)
        {
            var bytes = profiler.AllocatedBytes(name);
            if (bytes > 0) sb.Append(inv, $"profile match_alloc_bytes {name}: {bytes}\n");
        }
        return sb.ToString();
    }
}
