namespace Ripsaw.Engine;

/// <summary>
/// Collects the young generations between the slices of a big build that runs behind a loading screen. Nearly all
/// that such a build allocates lives on (the copies it makes), so the collector, left to itself, copies tens of
/// megabytes of survivors in one frame when it finally runs; collected whenever a little has been allocated, each
/// collection copies only what the last few slices made.
/// </summary>
public sealed class SliceCollector
{
    /// <summary>Bytes allocated on the build's thread since the last collection that make the next one due.</summary>
    public const long DefaultThreshold = 256 << 10;

    private readonly long _threshold;
    private long _mark;

    public SliceCollector(long threshold = DefaultThreshold)
    {
        _threshold = threshold;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Collections run so far.</summary>
    public int Collections { get; private set; }

    /// <summary>Call between slices: collects the young generations once enough was allocated since the last time.</summary>
    public void AfterSlice()
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (now - _mark < _threshold) return;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        Collections++;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }
}
