using Ripsaw.Engine.Audio;
using Ripsaw.Engine.Pooling;
using Ripsaw.Engine.Reactive;
using Ripsaw.Engine.Routines;
using Ripsaw.Engine.Settings;
using Ripsaw.Engine.Storage;
using Ripsaw.Engine.Tweens;

namespace Ripsaw.Engine;

// The runtime's services: frame events, timers, routines, tweens, pool, settings. RunFrame calls each of them.
public sealed partial class Runtime
{
    /// <summary>Frame events of the physics step (run at the end of each 0.02 s step; none while time is frozen).</summary>
    public PhaseFrameProvider PhysicsFrames { get; private set; } = null!;

    /// <summary>Frame events of the update phase; R3's default frame provider.</summary>
    public PhaseFrameProvider UpdateFrames { get; private set; } = null!;

    /// <summary>Frame events after all updates (late phase).</summary>
    public PhaseFrameProvider LateFrames { get; private set; } = null!;

    /// <summary>Game time: advanced by the scaled delta, frozen at time scale 0. R3's default time provider.</summary>
    public SteppedTimeProvider GameTime { get; private set; } = null!;

    /// <summary>Real time: advanced by the real delta whatever the time scale.</summary>
    public SteppedTimeProvider RealTime { get; private set; } = null!;

    public RoutineRunner Routines { get; private set; } = null!;
    public TweenRunner Tweens { get; private set; } = null!;
    public ObjectPool Pool { get; private set; } = null!;

    /// <summary>The sounds: clips, voices and the backend that plays them (silent until a host installs one).</summary>
    public AudioMixer Audio { get; private set; } = null!;

    /// <summary>Where the run's files live (settings, profile, analytics, replays, logs, screenshots).</summary>
    public DataPaths Paths { get; private set; } = null!;

    /// <summary>The settings store, read from its file when the runtime starts.</summary>
    public SettingsStore Settings { get; private set; } = null!;

    internal LifetimeRegistry Lifetimes { get; private set; } = null!;

    private void InitServices()
    {
        ReactiveDefaults.Install();
        PhysicsFrames = new PhaseFrameProvider(this, "physics-step");
        UpdateFrames = new PhaseFrameProvider(this, "update");
        LateFrames = new PhaseFrameProvider(this, "late");
        GameTime = new SteppedTimeProvider(this, "game-time");
        RealTime = new SteppedTimeProvider(this, "real-time");
        Lifetimes = new LifetimeRegistry();
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Pool = new ObjectPool(this);
        Audio = new AudioMixer(this);
        FrameServices.Add(AudioMixer.Service, Audio.Update);
        Paths = Options.Paths ?? DataPaths.ForProcess(Options.DataDirectory);
        if (Paths.Warning is { } warning) Log.Warning(warning);
        Settings = new SettingsStore(this, Paths.Config);
    }

    private void DisposeServices()
    {
        Audio.StopAll();
        Lifetimes.EndAll();
        Routines.StopEverything();
        Tweens.KillEverything();
        GameTime.Clear();
        RealTime.Clear();
        PhysicsFrames.Clear();
        UpdateFrames.Clear();
        LateFrames.Clear();
    }
}
