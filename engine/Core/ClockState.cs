namespace Ripsaw.Engine;

/// <summary>A copy of the clock's values between two frames (see <see cref="Clock.Capture"/>).</summary>
public readonly record struct ClockState(
    float GameNow,
    float PhysicsNow,
    float RealNow,
    float StepAccumulator,
    long FrameCount,
    float Scale,
    float GameDelta,
    float RealDelta);
