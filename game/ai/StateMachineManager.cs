using System.Diagnostics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Reactive;
using Ui;

namespace Ai;

/// <summary>
/// Advances the bots' state machines, exactly one machine per frame in turn, from the first frame on which the
/// match has started. The machines enter and leave its list themselves as they are switched on and off.
/// </summary>
public sealed class StateMachineManager : ItemMonoManager<StateMachine, StateMachineManager>
{
    private int _index;
    private IDisposable? _startWatch;
    private FrameService? _service;

    protected override int Capacity => 10;

    /// <summary>When set, every frame's step is timed and its allocations counted (read by the bot league).</summary>
    public bool MeasureSteps { get; set; }

    public long LastStepTicks { get; private set; }

    public long LastStepAllocatedBytes { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (I != this) return;
        Enabled = false;
        _startWatch = this.OnEveryUpdate(WatchForMatchStart);
        _service = Runtime.FrameServices.Add(GameFrameServices.Bots, Think, owner: this);
    }

    // The next scene's manager takes the name over in the same frame, before this one's service would leave by itself.
    protected override void OnDestroyed() => _service?.Dispose();

    private void WatchForMatchStart()
    {
        if (UiManager.I is not { IsGameStarted: true }) return;
        Enabled = true;
        _startWatch?.Dispose();
        _startWatch = null;
    }

    private void Think()
    {
        if (!MeasureSteps)
        {
            Step();
            return;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        Step();
        LastStepTicks = Stopwatch.GetTimestamp() - start;
        LastStepAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private void Step()
    {
        var machines = GetItems();
        var i = _index;
        _index++;
        if (machines.Count == 0) return;
        machines[i % machines.Count].UpdateManual();
    }
}
