using R3;

namespace Ripsaw.Engine.Reactive;

/// <summary>
/// R3 frame events of one phase of the frame (physics step, update or late). Every phase reads the runtime's one
/// frame counter, which goes up at the start of a frame, so a next-frame subscription fires on the following frame
/// whichever phase it was made in.
/// </summary>
public sealed class PhaseFrameProvider : FrameProvider
{
    private readonly Runtime _runtime;
    private readonly List<IFrameRunnerWorkItem?> _items = new();
    private bool _hasRemovals;

    internal PhaseFrameProvider(Runtime runtime, string phaseName)
    {
        _runtime = runtime;
        PhaseName = phaseName;
    }

    public string PhaseName { get; }

    /// <summary>Work items waiting for this phase (subscriptions of frame events, frame timers, ...).</summary>
    public int RegisteredCount => _items.Count;

    public override long GetFrameCount() => _runtime.Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback) => _items.Add(callback);

    /// <summary>Runs every item once. Items registered while this runs wait for the next run.</summary>
    internal void Run()
    {
        var count = _items.Count;
        if (count == 0) return;
        var frame = _runtime.Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                keep = false;
                _runtime.Log.Error($"A {PhaseName} frame event failed: {e}");
            }
            if (!keep)
            {
                _items[i] = null;
                _hasRemovals = true;
            }
        }
        if (_hasRemovals) Compact();
    }

    internal void Clear() => _items.Clear();

    private void Compact()
    {
        _hasRemovals = false;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is not null) _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
    }
}
