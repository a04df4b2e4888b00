namespace Ripsaw.Engine;

/// <summary>The places in <see cref="Runtime.RunFrame"/> where game-wide services (<see cref="FrameServices"/>) run.</summary>
public enum FramePhase
{
    /// <summary>Each physics step, after the components' physics-step callbacks, before the world steps.</summary>
    PhysicsStep,

    /// <summary>After the before-first-frame callbacks, before the components' frame updates.</summary>
    EarlyUpdate,

    /// <summary>After the components' frame updates and the engine's frame events, timers, routines and tweens.</summary>
    Update,

    /// <summary>After the components' after-all-updates callbacks and the late frame events (the camera is placed).</summary>
    LateUpdate,
}
