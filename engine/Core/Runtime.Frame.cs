namespace Ripsaw.Engine;

public sealed partial class Runtime
{
    /// <summary>Runs one whole frame (everything but drawing) with the given real delta in seconds.</summary>
    public void RunFrame(float realDelta)
    {
        MakeCurrent();

        Time.BeginFrame(realDelta);

        var steps = 0;
        while (steps < Clock.MaxStepsPerFrame && Time.TryTakeStep())
        {
            steps++;
            RunPhysicsStep();
        }
        if (steps == Clock.MaxStepsPerFrame) Time.DropExcessSteps();

        Input.Sample(Time.RealDelta);

        RunStarts();
        RunPhase(_updateList, ComponentPhases.Update);
        RunUpdateServices();

        RunPhase(_lateList, ComponentPhases.LateUpdate);
        RunLateServices();

        ProcessDestroys();
        Scenes.RunPendingLoad();
        Compact();
    }

    private void RunPhysicsStep()
    {
        Time.InPhysicsStep = true;
        try
        {
            RunPhase(_physicsList, ComponentPhases.PhysicsStep);
            Physics.StepAndDispatch(Clock.FixedStep);
            RunPhysicsServices();
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    private void RunStarts()
    {
        // Components enabled by a start callback join the queue and start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.QueuedForStart = false;
            if (c.IsDestroyed || c.Started || !c.LiveEnabled) continue;
            c.Started = true;
            if ((c.Phases & ComponentPhases.Start) != 0) Invoke(c, ComponentPhases.Start);
        }
        _startQueue.Clear();
    }

    private void RunPhase(List<Component> list, ComponentPhases phase)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.LiveEnabled || !c.Started) continue;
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

    partial void RunPhysicsServices();
    partial void RunUpdateServices();
    partial void RunLateServices();
}
