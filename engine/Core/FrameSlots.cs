/*
 * Asks a profiler for one numbered slot per frame phase and keeps the numbers, so the frame loop
 * can time its phases without looking names up. Runtime reads them in RunFrame and RunPhysicsStep,
 * handing each to Lap or Add.
 */
namespace Ripsaw.Engine;

/// <summary>The profiler slots of the frame's phases, in the order <see cref="Runtime.RunFrame"/> runs them.</summary>
internal readonly struct FrameSlots
{
    /// <summary>
    /// A default value skips this constructor and leaves every slot at 0, so build it from the
    /// profiler that will receive the laps.
    /// </summary>
    public FrameSlots(FrameProfiler p)
    {
        Clocks = p.Slot("clocks");
        PhysicsComponents = p.Slot("physics-step callbacks");
        PhysicsServices = p.Slot("physics-step services");
        PhysicsWorld = p.Slot("physics world");
        // This slot and the solver's are not lapped: RunPhysicsStep adds tick counts that Physics
        // reports after the step.
        PhysicsSync = p.Slot("physics sync", detail: true);
        PhysicsSolver = p.Slot("physics solver", detail: true);
        Demolition = p.Slot("demolition");
        PhysicsEvents = p.Slot("physics-step events");
        // RunFrame reads the clock afresh after the physics steps, so their time does not count
        // here.
        Input = p.Slot("input");
        UiClicks = p.Slot("ui clicks");
        Starts = p.Slot("starts");
        EarlyServices = p.Slot("early services");
        Updates = p.Slot("updates");
        Lifetimes = p.Slot("lifetimes");
        UpdateEvents = p.Slot("update events");
        GameTimers = p.Slot("game-time timers");
        RealTimers = p.Slot("real-time timers");
        Routines = p.Slot("routines");
        Tweens = p.Slot("tweens");
        PoolReturns = p.Slot("pool returns");
        UpdateServices = p.Slot("update services");
        LateUpdates = p.Slot("late updates");
        LateEvents = p.Slot("late events");
        LateServices = p.Slot("late services");
        Destroys = p.Slot("destroys");
        SceneLoad = p.Slot("scene load");
        Compact = p.Slot("compact");
    }

    public int Clocks { get; }
    /// <summary>
    /// Lapped once per physics step, so a frame may add to it several times or not at all.
    /// </summary>
    public int PhysicsComponents { get; }
    public int PhysicsServices { get; }
    public int PhysicsWorld { get; }
    public int PhysicsSync { get; }
    public int PhysicsSolver { get; }
    public int Demolition { get; }
    public int PhysicsEvents { get; }
    public int Input { get; }
    public int UiClicks { get; }
    public int Starts { get; }
    public int EarlyServices { get; }
    public int Updates { get; }
    public int Lifetimes { get; }
    public int UpdateEvents { get; }
    public int GameTimers { get; }
    public int RealTimers { get; }
    public int Routines { get; }
    public int Tweens { get; }
    public int PoolReturns { get; }
    public int UpdateServices { get; }
    public int LateUpdates { get; }
    public int LateEvents { get; }
    public int LateServices { get; }
    public int Destroys { get; }
    /// <summary>
    /// Includes the second ProcessDestroys, which runs when a pending load took place.
    /// </summary>
    public int SceneLoad { get; }
    public int Compact { get; }
}
