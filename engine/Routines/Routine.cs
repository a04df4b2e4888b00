using System.Collections;

namespace Ripsaw.Engine.Routines;

/// <summary>A running routine started by <see cref="RoutineRunner.Start"/>; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(2);

    internal Routine(IEnumerator body, Component? owner, long startFrame)
    {
        Stack.Add(body);
        Owner = owner;
        StartFrame = startFrame;
    }

    /// <summary>The component whose switching off or destruction stops this routine; null for free routines.</summary>
    public Component? Owner { get; }

    /// <summary>True until the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True when it ended by being stopped (by <see cref="Stop"/>, its owner, or a failure).</summary>
    public bool WasStopped { get; private set; }

    internal long StartFrame { get; }
    internal bool Stepped { get; set; }
    internal WaitKind Waiting { get; set; }
    internal long WaitUntilTicks { get; set; }
    internal Func<bool>? WaitCondition { get; set; }
    internal Routine? WaitRoutine { get; set; }

    public void Stop()
    {
        if (!IsRunning) return;
        WasStopped = true;
        Finish();
    }

    internal void Finish()
    {
        IsRunning = false;
        Stack.Clear();
        WaitCondition = null;
        WaitRoutine = null;
    }

    internal enum WaitKind
    {
        Frame,
        GameTime,
        RealTime,
        Condition,
        Routine,
    }
}
