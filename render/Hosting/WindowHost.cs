using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Render.Audio;
using Ripsaw.Render.Input;
using Ripsaw.Render.Rendering;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// Runs the game in a Raylib window: one runtime frame, then the 3D scene, world labels and the interface per
/// presented frame. Esc never quits; closing the window does. F11 and Alt+Enter toggle borderless fullscreen.
/// Losing focus or being minimised is reported to the runtime as hidden.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly Runtime _runtime;
    private readonly WindowOptions _options;
    private readonly VisibilityTracker _visibility;
    private RaylibAudioBackend? _audio;
    private DisplaySettingsApplier? _display;
    private readonly Action _toggleFullscreen;
    private bool _open;
    private ReplayView? _view;
    private bool _leave;
    private string? _notice;
    private double _noticeUntil;

    private readonly int _windowSlot;
    private readonly int _drawSlot;
    private readonly int _presentSlot;
    private readonly int _capWaitSlot;
    private long _paceFrom;
    private long _presented;
    private long _stepped;
    private int _heldRunning;

    /// <summary>
    /// The most frames running that keep the last picture: the way to the next town builds the start-up scene in one
    /// frame and the town in the next, and neither may show.
    /// </summary>
    private const int MaxHeldRunning = 2;
    private bool _printedFirstFrame;

    public WindowHost(Runtime runtime, WindowOptions options)
    {
        _runtime = runtime;
        _options = options;
        _visibility = new VisibilityTracker(runtime);
        _toggleFullscreen = ToggleFullscreen;
        _windowSlot = runtime.Profiler.Slot("window events");
        _drawSlot = runtime.Profiler.Slot("draw");
        _presentSlot = runtime.Profiler.Slot("present");
        _capWaitSlot = runtime.Profiler.WaitSlot("frame cap wait");
    }

    public SceneRenderer? Scene { get; private set; }
    public FrameDrawer? Drawer { get; private set; }

    /// <summary>Opens the window, runs until it is closed (or the frame count is reached) and returns an exit code.</summary>
    public static int Run(Runtime runtime, WindowOptions options)
    {
        using var host = new WindowHost(runtime, options);
        var code = host.RunLoop();
        // The last frame ends with its present: closing the window is not part of it.
        runtime.Profiler.EndFrame();
        return code;
    }

    /// <summary>True when a display is there to open a window on.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the game's window before there is a runtime (the start-up opens it while the runtime is being set up);
    /// returns why it could not, or null. The host made afterwards takes the open window over.
    /// </summary>
    public static string? OpenWindowEarly(WindowOptions options)
    {
        try
        {
            OpenWindow(options);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    private static void OpenWindow(WindowOptions options)
    {
        if (Raylib.IsWindowReady()) return;
        using (var server = DisplayProbe.Connect(out var problem) ?? throw new InvalidOperationException(problem))
        using (var xlib = XlibDisplayCheck.Open(out var refused) ?? throw new InvalidOperationException(refused))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Always run: a minimised window keeps its loop going, so being hidden is noticed and reported.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            // Drawn on a worker while the window opens.
            var icon = Task.Run(GameIcon.WindowPixels);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
            // The desktop matches the window to the game's desktop entry by its class, which the window layer takes
            // from the title ("Ripsaw", as the entry's StartupWMClass says).
            GameIcon.SetOnWindow(icon.Result);
        }
    }

    public void Open()
    {
        OpenWindow(_options);
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        KeepOnMonitor();
        _display = new DisplaySettingsApplier(_runtime, paceFrames: _options.FixedDelta is null);
        if (_options.Fullscreen || _display.StartFullscreen) ToggleFullscreen();
        if (_options.Audio) _audio = RaylibAudioBackend.Install(_runtime);
        _runtime.Haptics = new GamepadHaptics(new RaylibGamepadRumble());
        Scene = new SceneRenderer(_runtime);
        Drawer = new FrameDrawer(_runtime, Scene, _options.Fonts);
        _display.Apply(Drawer, _options.RenderScale, _toggleFullscreen);
        UpdateScreen();
        // The software GL compiles each shader on its first draw, and its first present sets up the window's
        // picture: both are done here, while the game starts (the window stays black), not in a frame.
        Raylib.BeginDrawing();
        Drawer.WarmUp();
        Raylib.EndDrawing();
        if (_options.Replay is { } replay) _view = new ReplayView(_runtime, replay, Scene, Drawer, ownsRuntime: false, _options.ReplaySpeed);
    }

    /// <summary>Frames drawn and presented so far (a frame that has just built a scene is not, see <see cref="StepOnce"/>).</summary>
    public long PresentedFrames => _presented;

    /// <summary>The replay on show (the command line's, or one the game asked to watch), or null.</summary>
    public ReplayView? Replay => _view;

    public int RunLoop()
    {
        if (_options.ScreenshotFile is { } target && ScreenshotFile.CheckTarget(target) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        if (!_open)
        {
            try
            {
                Open();
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        }
        long frame = 0;
        while (!Raylib.WindowShouldClose() && !_runtime.IsQuitRequested && !_leave)
        {
            frame++;
            StepOnce();
            if (!_printedFirstFrame && _presented > 0 && _runtime.Options.Profile)
            {
                _printedFirstFrame = true;
                PrintStartToFirstFrame();
            }
            var last = _options.Frames is { } n && frame >= n;
            if (last && _options.ScreenshotFile is { } file && ScreenshotFile.Save(file) is { } failure)
            {
                Console.Error.WriteLine(failure);
                return 1;
            }
            if (_options.AfterFrame is { } after && !after(frame)) break;
            if (last) return 0;
        }
        if (_options.ScreenshotFile is not null)
        {
            Console.Error.WriteLine($"The window was closed after {frame} of {_options.Frames} frames; no screenshot was saved.");
            return 1;
        }
        return 0;
    }

    // From the process's start (before the runtime loads) to the first frame presented: what a player waits.
    private static void PrintStartToFirstFrame()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"start_to_first_frame_ms: {ms:F0}"));
    }

    /// <summary>One frame: window events, input, the runtime's frame, drawing, present.</summary>
    public void StepOnce()
    {
        if (_view is { } view)
        {
            StepReplay(view);
            return;
        }
        var profiler = _runtime.Profiler;
        var t = FrameProfiler.Now();
        HandleWindowKeys();
        UpdateVisibility();
        _display!.Apply(Drawer!, _options.RenderScale, _toggleFullscreen);
        UpdateScreen(_runtime);
        Drawer!.Devices.Feed(_runtime);
        var delta = _options.FixedDelta ?? Raylib.GetFrameTime();
        var windowTicks = FrameProfiler.Now() - t;
        _runtime.RunFrame(delta);
        profiler.Add(_windowSlot, windowTicks);
        _audio?.Pump();
        t = FrameProfiler.Now();
        if (ShowsThisFrame())
        {
            Raylib.BeginDrawing();
            Drawer.DrawFrame();
            DrawNotice(Drawer); t = profiler.Lap(_drawSlot, t);
            Raylib.EndDrawing(); t = profiler.Lap(_presentSlot, t);
            _presented++;
            TakeScreenshotOnF12(_runtime);
        }
        // Minimised or unmapped, the loop keeps running (so the change back is seen) but slowly.
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) Raylib.WaitTime(0.05);
        else WaitForFrameCap(t);
        _paceFrom = profiler.Lap(_capWaitSlot, t);
        if (_options.NextReplay?.Invoke() is { } next)
        {
            if (next is { Runtime: { } replay, Source: { } source }) StartWatching(replay, source);
            else ShowNotice(WatchFailedNotice, 3.5);
        }
    }

    /// <summary>Shown over the scoreboard when the replay asked for cannot be opened (the log says why).</summary>
    public const string WatchFailedNotice = "This replay could not be opened";

    /// <summary>The short notice on show (a screenshot saved, a replay that could not be opened), or null.</summary>
    public string? Notice => _notice is not null && Raylib.GetTime() <= _noticeUntil ? _notice : null;

    private void ShowNotice(string text, double seconds)
    {
        _notice = text;
        _noticeUntil = Raylib.GetTime() + seconds;
    }

    /// <summary>
    /// A frame that has just built a scene is not drawn: the scene's camera has not placed itself nor its windows
    /// opened yet, and its raw first view would flash up for a frame. The last picture stays up instead (never for
    /// more than two frames running, and never in the last frame asked for, which a screenshot may be taken of).
    /// </summary>
    private bool ShowsThisFrame()
    {
        _stepped++;
        var last = _options.Frames is { } n && _stepped >= n;
        var hold = _runtime.Scenes.LoadedInFrame == _runtime.Time.FrameCount && _heldRunning < MaxHeldRunning && !last;
        _heldRunning = hold ? _heldRunning + 1 : 0;
        return !hold;
    }

    /// <summary>A frame of the replay on show: its controls, its share of frames, its picture and the controls.</summary>
    private void StepReplay(ReplayView view)
    {
        HandleWindowKeys();
        UpdateScreen(view.Runtime);
        view.Advance();
        _audio?.Pump();
        Raylib.BeginDrawing();
        view.Draw();
        DrawNotice(view.Drawer);
        Raylib.EndDrawing();
        if (view.ScreenshotAsked)
        {
            view.ScreenshotAsked = false;
            TakeScreenshot(view.Runtime);
        }
        if (!view.LeaveRequested) return;
        if (!ReferenceEquals(view.Runtime, _runtime))
        {
            StopWatching();
            return;
        }
        _leave = true;
    }

    /// <summary>Shows a replay in a runtime of its own; the game's runtime waits, untouched, until the viewer goes back.</summary>
    private void StartWatching(Runtime replay, Ripsaw.Engine.Hosting.IReplaySource source)
    {
        var scene = new SceneRenderer(replay);
        var drawer = new FrameDrawer(replay, scene, _options.Fonts) { RenderScale = Drawer!.RenderScale };
        _view = new ReplayView(replay, source, scene, drawer, ownsRuntime: true, _options.ReplaySpeed);
        // The sound device goes to the replay: the game's own sounds stop and stay silent until the viewer goes back.
        if (_audio is not null)
        {
            _runtime.Audio.UseBackend(_silence);
            replay.Audio.UseBackend(_audio);
        }
    }

    private readonly Ripsaw.Engine.Audio.SilentAudioBackend _silence = new();

    private void StopWatching()
    {
        if (_audio is not null && _view is { } watched)
        {
            watched.Runtime.Audio.UseBackend(_silence);
            _runtime.Audio.UseBackend(_audio);
        }
        _view?.Dispose();
        _view = null;
        _runtime.MakeCurrent();
        // The key or click that left the replay is still down: it must not press anything on the game's scoreboard.
        Drawer?.Devices.Feed(_runtime);
        _runtime.Input.TreatHeldAsOld();
        // The game stood still while the replay played: its next frame is not one long step.
        _runtime.Time.ClampNextFrame();
    }

    /// <summary>F12 saves what the window showed to the pictures folder and says so for a moment.</summary>
    private void TakeScreenshotOnF12(Runtime runtime)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) TakeScreenshot(runtime);
    }

    private void TakeScreenshot(Runtime runtime)
    {
        if (runtime.Paths.Screenshots is not { } folder)
        {
            ShowNotice("Screenshots need a pictures folder; none was saved", 2.5);
            return;
        }
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var file = Path.Combine(folder, $"Ripsaw {stamp}.png");
        for (var n = 2; File.Exists(file); n++) file = Path.Combine(folder, $"Ripsaw {stamp} {n}.png");
        string? failure;
        try
        {
            Directory.CreateDirectory(folder);
            failure = ScreenshotFile.Save(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
        }
        RemoveLibraryScreenshot();
        LastScreenshot = failure is null ? file : null;
        ShowNotice(failure is null ? $"Screenshot saved: {Path.GetFileName(file)}" : "The screenshot could not be saved", 2.5);
        if (failure is not null) runtime.Log.Warning(failure);
    }

    /// <summary>
    /// The window library saves its own copy on F12, as screenshotNNN.png in the working directory; the picture
    /// belongs in the pictures folder only, so the copy it has just made is taken away again.
    /// </summary>
    private static void RemoveLibraryScreenshot()
    {
        try
        {
            var recent = DateTime.UtcNow.AddSeconds(-3);
            foreach (var stray in Directory.EnumerateFiles(Environment.CurrentDirectory, "screenshot???.png"))
            {
                if (File.GetLastWriteTimeUtc(stray) >= recent) File.Delete(stray);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The file the last F12 wrote, or null.</summary>
    public string? LastScreenshot { get; private set; }

    private void DrawNotice(FrameDrawer drawer)
    {
        if (_notice is null) return;
        if (Raylib.GetTime() > _noticeUntil)
        {
            _notice = null;
            return;
        }
        var h = Raylib.GetScreenHeight();
        ReplayView.DrawNotice(_notice, h * 0.12f, drawer.Fonts.Bold, Math.Clamp(h / 36f, 14f, 40f));
    }

    // What is left of the cap's frame time since the last wait ended, so that frames start 1/cap apart.
    private void WaitForFrameCap(long now)
    {
        var cap = _display!.FrameCap;
        if (cap <= 0 || _paceFrom == 0) return;
        var left = 1.0 / cap - (double)(now - _paceFrom) / System.Diagnostics.Stopwatch.Frequency;
        if (left > 0) Raylib.WaitTime(left);
    }

    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
            _display!.Switched(Screen.Of(_runtime).IsFullscreen);
        }
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Screen.Of(_runtime).IsFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>A window larger than its monitor is shrunk to fit, keeping its shape, with one warning.</summary>
    private void KeepOnMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = (_options.Width, _options.Height);
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        var scale = Math.Min((double)mw / w, (double)mh / h);
        var (fw, fh) = (Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
        _runtime.Log.Warning($"The window size {w}x{h} does not fit the {mw}x{mh} monitor; using {fw}x{fh}.");
        Raylib.SetWindowSize(fw, fh);
        Raylib.SetWindowPosition(0, 0);
    }

    private void UpdateVisibility() =>
        _visibility.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized() || Raylib.IsWindowHidden());

    private void UpdateScreen() => UpdateScreen(_runtime);

    private static void UpdateScreen(Runtime runtime)
    {
        var s = Screen.Of(runtime);
        s.Width = Math.Max(1, Raylib.GetScreenWidth());
        s.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        if (_view is not null && !ReferenceEquals(_view.Runtime, _runtime)) StopWatching();
        _view = null;
        Drawer?.Dispose();
        Scene?.Dispose();
        Drawer = null;
        Scene = null;
        if (_audio is not null)
        {
            _runtime.Audio.UseBackend(new Ripsaw.Engine.Audio.SilentAudioBackend());
            _audio.Dispose();
            _audio = null;
        }
        if (_open) Raylib.CloseWindow();
        _open = false;
    }
}
