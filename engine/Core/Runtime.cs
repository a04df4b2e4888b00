using Ripsaw.Engine.Input;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Engine;

/// <summary>
/// All process-wide state: clocks, scenes, objects and their components, physics, services and randomness.
/// The runtime created last on a thread is that thread's <see cref="Current"/>.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Profiler.Recording = Options.Profile;
        _current = this;
#pragma warning disable RS0030 // without --seed a run is meant to differ; the seed is kept so it can be replayed
        Seed = Options.Seed ?? Environment.TickCount;
#pragma warning restore RS0030
        Random = new Random(Seed);
        Log.EchoToConsole = Options.EchoLog;
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputSystem(this);
        FrameServices = new FrameServices(this);
        _slots = new FrameSlots(Profiler);
        InitServices();
    }

    public static Runtime Current =>
        _current ?? throw new InvalidOperationException("No runtime is active on this thread.");

    public static Runtime? CurrentOrNull => _current;

    public RuntimeOptions Options { get; }
    public Clock Time { get; } = new();
    public ErrorLog Log { get; } = new();
    public LayerTable Layers { get; } = new();
    public ServiceBag Services { get; } = new();
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputSystem Input { get; }
    public IHaptics Haptics { get; set; } = new CountingHaptics();
    public int Seed { get; }

    /// <summary>The random source of the simulation, seeded by <see cref="Seed"/> until <see cref="Reseed"/>.</summary>
    public Random Random { get; private set; }

    /// <summary>Restarts the random source from <paramref name="seed"/> (a match that must be the same for everyone).</summary>
    public void Reseed(int seed) => Random = new Random(seed);

    /// <summary>
    /// Today's date in UTC from the clock the host gave (<see cref="RuntimeOptions.WallClock"/>); without one, the
    /// first day of 2000, so a run without a clock is still reproducible.
    /// </summary>
    public DateOnly UtcToday =>
        DateOnly.FromDateTime((Options.WallClock?.Invoke() ?? new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero)).UtcDateTime);

    /// <summary>Times each phase of the frame; records every frame's figures while its Recording is on.</summary>
    public FrameProfiler Profiler { get; } = new();

    /// <summary>Component instances made ahead for the ones a match adds (see <see cref="ComponentSpares"/>).</summary>
    public ComponentSpares ComponentSpares { get; } = new();

    /// <summary>Everything there is to draw (also reached through <see cref="RenderRegistry.Of"/>).</summary>
    internal RenderRegistry Render => _render ??= Services.GetOrCreate<RenderRegistry>();

    private RenderRegistry? _render;

    /// <summary>The window's size as the host last reported it (also reached through <see cref="Rendering.Screen.Of"/>).</summary>
    internal Rendering.ScreenState Screen => _screen ??= Services.GetOrCreate<Rendering.ScreenState>();

    private Rendering.ScreenState? _screen;

    /// <summary>Game-wide services that declare where in the frame they run.</summary>
    public FrameServices FrameServices { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Set once the game asked to end the run; the host closes after the current frame.</summary>
    public bool IsQuitRequested => _quitRequested;

    // Also set from a signal handler's thread.
    private volatile bool _quitRequested;

    /// <summary>Asks the host to end the run after this frame (the pause menu's quit, a stop signal); any thread.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Raised when the window is hidden (minimised, focus lost: false) or shown again (true); changes only.</summary>
    public event Action<bool>? VisibilityChanged;

    /// <summary>False while the window is minimised or has lost focus, as last reported by the host.</summary>
    public bool IsVisible { get; private set; } = true;

    /// <summary>The host reports the window's visibility; being shown again also clamps the next frame's delta.</summary>
    public void ReportVisibility(bool visible)
    {
        if (visible) Time.ClampNextFrame();
        if (visible == IsVisible) return;
        IsVisible = visible;
        VisibilityChanged?.Invoke(visible);
    }

    /// <summary>Raised once when the runtime is disposed, before its services stop: the moment to finish pending writes.</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposing?.Invoke();
        Settings.SaveUnsavedChange();
        DisposeServices();
        Physics.Dispose();
        if (_current == this) _current = null;
    }
}
