namespace Ripsaw.Engine;

/// <summary>
/// Collects the young generations between the slices of a big build that runs behind a loading screen. Nearly all
/// that such a build allocates lives on (the copies it makes), so the collector, left to itself, copies tens of
/// megabytes of survivors in one frame when it finally runs; collected whenever a little has been allocated, each
/// collection copies only what the last few slices made. While a background collection of the old generation is
/// running, none is asked for: an asked-for collection would wait for it to finish (tens of milliseconds).
/// </summary>
public sealed class SliceCollector
{
    /// <summary>Bytes allocated on the build's thread since the last collection that make the next one due.</summary>
    public const long DefaultThreshold = 256 << 10;

    private readonly long _threshold;
    private long _mark;
    private int _oldStarted;
    private long _backgroundDone;
    private long _blockingDone;

    public SliceCollector(long threshold = DefaultThreshold)
    {
        _threshold = threshold;
        _mark = GC.GetAllocatedBytesForCurrentThread();
        NoteOldCollections();
    }

    /// <summary>Collections run so far.</summary>
    public int Collections { get; private set; }

    /// <summary>Collections left out because a background collection was running.</summary>
    public int Deferred { get; private set; }

    /// <summary>
    /// Call when a build made in one go is done: moves what it made to the old generation at once, with two young
    /// collections (the first copies the new objects into the middle generation, the second on into the old one),
    /// unless a background collection is running. False when nothing was collected.
    /// </summary>
    public bool Settle()
    {
        if (BackgroundCollectionRunning())
        {
            Deferred++;
            return false;
        }
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        Collections += 2;
        _mark = GC.GetAllocatedBytesForCurrentThread();
        return true;
    }

    /// <summary>Call between slices: collects the young generations once enough was allocated since the last time.</summary>
    public void AfterSlice()
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (now - _mark < _threshold) return;
        if (BackgroundCollectionRunning())
        {
            Deferred++;
            return;
        }
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        Collections++;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    // The count of old-generation collections goes up when one starts; the figures of the last finished background
    // (or blocking) one change when it ends. A count that moved with neither figure is a collection still running.
    private bool BackgroundCollectionRunning()
    {
        if (GC.CollectionCount(2) == _oldStarted) return false;
        if (GC.GetGCMemoryInfo(GCKind.Background).Index == _backgroundDone &&
            GC.GetGCMemoryInfo(GCKind.FullBlocking).Index == _blockingDone) return true;
        NoteOldCollections();
        return false;
    }

    private void NoteOldCollections()
    {
        _oldStarted = GC.CollectionCount(2);
        _backgroundDone = GC.GetGCMemoryInfo(GCKind.Background).Index;
        _blockingDone = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
    }
}
