namespace Ripsaw.Engine;

/// <summary>The runtime's clocks: game time (scaled), real time, and the physics clock used inside steps.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const int MaxStepsPerFrame = 5;
    public const float MaxFrameDelta = 0.1f;

    private float _scale = 1f;
    private bool _clampNextFrame = true;

    /// <summary>Game seconds since start; inside a physics step, the physics clock.</summary>
    public float Now => InPhysicsStep ? PhysicsNow : GameNow;

    /// <summary>Game delta of this frame; inside a physics step, the step.</summary>
    public float Delta => InPhysicsStep ? FixedStep : GameDelta;

    public float GameNow { get; private set; }
    public float GameDelta { get; private set; }
    public float PhysicsNow { get; private set; }
    public float RealNow { get; private set; }
    public float RealDelta { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }
    public float StepAccumulator { get; private set; }

    /// <summary>0 freezes game time, physics and game-time timers; 1 is normal speed.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f ? 0f : value;
    }

    /// <summary>Every value the clock carries from one frame to the next.</summary>
    public ClockState Capture() =>
        new(GameNow, PhysicsNow, RealNow, StepAccumulator, FrameCount, _scale, GameDelta, RealDelta);

    /// <summary>
    /// Puts the clock back to a captured state, so that the frames after it add up to the same float values as
    /// they did after the capture (a replayed match starts from the clock its recording started from).
    /// </summary>
    public void Restore(ClockState state)
    {
        GameNow = state.GameNow;
        PhysicsNow = state.PhysicsNow;
        RealNow = state.RealNow;
        StepAccumulator = state.StepAccumulator;
        FrameCount = state.FrameCount;
        Scale = state.Scale;
        GameDelta = state.GameDelta;
        RealDelta = state.RealDelta;
        _clampNextFrame = false;
    }

    /// <summary>The next frame's delta is clamped to one fixed step (after a restore or a stall).</summary>
    public void ClampNextFrame() => _clampNextFrame = true;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > MaxFrameDelta) realDelta = MaxFrameDelta;
        if (_clampNextFrame && realDelta > FixedStep)
        {
            realDelta = FixedStep;
        }
        _clampNextFrame = false;
        FrameCount++;
        RealDelta = realDelta;
        RealNow += realDelta;
        GameDelta = realDelta * _scale;
        GameNow += GameDelta;
        StepAccumulator += GameDelta;
    }

    internal bool TryTakeStep()
    {
        if (StepAccumulator + 1e-6f < FixedStep) return false;
        StepAccumulator -= FixedStep;
        if (StepAccumulator < 0f) StepAccumulator = 0f;
        PhysicsNow += FixedStep;
        return true;
    }

    /// <summary>Steps beyond the per-frame cap are dropped so a slow frame cannot spiral.</summary>
    internal void DropExcessSteps()
    {
        if (StepAccumulator > FixedStep) StepAccumulator %= FixedStep;
    }
}
