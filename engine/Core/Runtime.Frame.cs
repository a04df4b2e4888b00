namespace Ripsaw.Engine;

public sealed partial class Runtime
{
    private FrameSlots _slots;

    /// <summary>
    /// Runs one whole frame (everything but drawing) with the given real delta in seconds. Each line is one phase
    /// or service of the frame, in the order they run, and is timed into <see cref="Profiler"/>.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        MakeCurrent();
        var s = _slots;
        var p = Profiler;
        p.BeginFrame();
        var t = FrameProfiler.Now();
        Time.BeginFrame(realDelta); t = p.Lap(s.Clocks, t);
        RunPhysicsSteps(); t = FrameProfiler.Now();
        Input.Sample(Time.RealDelta); t = p.Lap(s.Input, t);
        Input.DispatchUiClicks(); t = p.Lap(s.UiClicks, t);
        RunStarts(); t = p.Lap(s.Starts, t);
        FrameServices.Run(FramePhase.EarlyUpdate); t = p.Lap(s.EarlyServices, t);
        RunPhase(_updateList, ComponentPhases.Update); t = p.Lap(s.Updates, t);
        Lifetimes.Sweep(); t = p.Lap(s.Lifetimes, t);
        UpdateFrames.Run(); t = p.Lap(s.UpdateEvents, t);
        GameTime.Advance(Time.GameDelta); t = p.Lap(s.GameTimers, t);
        RealTime.Advance(Time.RealDelta); t = p.Lap(s.RealTimers, t);
        Routines.Advance(); t = p.Lap(s.Routines, t);
        Tweens.Update(); t = p.Lap(s.Tweens, t);
        Pool.RunDelayedReturns(); t = p.Lap(s.PoolReturns, t);
        FrameServices.Run(FramePhase.Update); t = p.Lap(s.UpdateServices, t);
        RunPhase(_lateList, ComponentPhases.LateUpdate); t = p.Lap(s.LateUpdates, t);
        LateFrames.Run(); t = p.Lap(s.LateEvents, t);
        FrameServices.Run(FramePhase.LateUpdate); Settings.LogBackgroundWarning(); t = p.Lap(s.LateServices, t);
        ProcessDestroys(); t = p.Lap(s.Destroys, t);
        if (Scenes.RunPendingLoad()) ProcessDestroys(); t = p.Lap(s.SceneLoad, t);
        Compact(); p.Lap(s.Compact, t);
    }

    /// <summary>While the game-time accumulator holds a step, at most <see cref="Clock.MaxStepsPerFrame"/> a frame.</summary>
    private void RunPhysicsSteps()
    {
        var steps = 0;
        while (steps < Clock.MaxStepsPerFrame && Time.TryTakeStep())
        {
            steps++;
            RunPhysicsStep();
        }
        if (steps == Clock.MaxStepsPerFrame) Time.DropExcessSteps();
    }

    /// <summary>One physics step; inside it "now" is the physics clock.</summary>
    private void RunPhysicsStep()
    {
        var s = _slots;
        var p = Profiler;
        Time.InPhysicsStep = true;
        try
        {
            var t = FrameProfiler.Now();
            RunPhase(_physicsList, ComponentPhases.PhysicsStep); t = p.Lap(s.PhysicsComponents, t);
            FrameServices.Run(FramePhase.PhysicsStep); t = p.Lap(s.PhysicsServices, t);
            Physics.StepAndDispatch(Clock.FixedStep); t = p.Lap(s.PhysicsWorld, t);
            Physics.Demolition.Advance(Clock.FixedStep); t = p.Lap(s.Demolition, t);
            PhysicsFrames.Run(); p.Lap(s.PhysicsEvents, t);
            p.Add(s.PhysicsSync, Physics.SyncTicks);
            p.Add(s.PhysicsSolver, Physics.WorldStepTicks);
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    private void RunStarts()
    {
        // Components enabled by a start callback join the queue and start in this same pass. One waiting to be
        // destroyed keeps its place without starting (it starts later only if it was taken out of a dying tree).
        var kept = 0;
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsDestroyed || c.Started || !c.LiveEnabled)
            {
                c.QueuedForStart = false;
                continue;
            }
            if (c.IsRetiring)
            {
                _startQueue[kept++] = c;
                continue;
            }
            c.QueuedForStart = false;
            c.Started = true;
            if ((c.Phases & ComponentPhases.Start) != 0) Invoke(c, ComponentPhases.Start);
        }
        _startQueue.RemoveRange(kept, _startQueue.Count - kept);
    }

    private void RunPhase(List<Component> list, ComponentPhases phase)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.LiveEnabled || !c.Started || c.IsRetiring) continue;
            Invoke(c, phase);
        }
    }

    /// <summary>A failing callback is logged and the frame goes on, as one broken component must not stop the game.</summary>
    private void Invoke(Component c, ComponentPhases phase)
    {
        try
        {
            switch (phase)
            {
                case ComponentPhases.PhysicsStep: c.OnPhysicsStep(); break;
                case ComponentPhases.Update: c.OnUpdate(); break;
                case ComponentPhases.LateUpdate: c.OnLateUpdate(); break;
                case ComponentPhases.Start: c.OnStart(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed in {phase}: {e}");
        }
    }
}
