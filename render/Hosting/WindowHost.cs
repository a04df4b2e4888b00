using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Audio;
using Ripsaw.Render.Audio;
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
    private IAudioOutput? _audio;
    private bool _open;

    public WindowHost(Runtime runtime, WindowOptions options)
    {
        _runtime = runtime;
        _options = options;
        _visibility = new VisibilityTracker(runtime);
    }

    public SceneRenderer? Scene { get; private set; }
    public FrameDrawer? Drawer { get; private set; }

    /// <summary>Opens the window, runs until it is closed (or the frame count is reached) and returns an exit code.</summary>
    public static int Run(Runtime runtime, WindowOptions options)
    {
        using var host = new WindowHost(runtime, options);
        return host.RunLoop();
    }

    /// <summary>True when a display is there to open a window on.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (_options.Fullscreen) ToggleFullscreen();
        if (_options.Audio) _audio = RaylibAudio.Install(_runtime);
        Scene = new SceneRenderer(_runtime);
        Drawer = new FrameDrawer(_runtime, Scene);
        UpdateScreen();
    }

    public int RunLoop()
    {
        if (!_open) Open();
        long frame = 0;
        while (!Raylib.WindowShouldClose() && !_runtime.IsQuitRequested)
        {
            frame++;
            StepOnce();
            var last = _options.Frames is { } n && frame >= n;
            if (last && _options.ScreenshotFile is { } file) SaveScreenshot(file);
            if (_options.AfterFrame is { } after && !after(frame)) break;
            if (last) break;
        }
        return 0;
    }

    /// <summary>One frame: window events, input, the runtime's frame, drawing, present.</summary>
    public void StepOnce()
    {
        HandleWindowKeys();
        UpdateVisibility();
        UpdateScreen();
        Drawer!.Devices.Feed(_runtime);
        var delta = _options.FixedDelta ?? Raylib.GetFrameTime();
        _runtime.RunFrame(delta);
        Raylib.BeginDrawing();
        Drawer.DrawFrame();
        Raylib.EndDrawing();
        if (Raylib.IsWindowMinimized()) Raylib.WaitTime(0.05);
    }

    /// <summary>Saves what the last frame showed as a PNG (call after the frame was presented).</summary>
    public static void SaveScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }

    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Screen.Of(_runtime).IsFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    private void UpdateVisibility() =>
        _visibility.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized() || Raylib.IsWindowHidden());

    private void UpdateScreen()
    {
        var s = Screen.Of(_runtime);
        s.Width = Math.Max(1, Raylib.GetScreenWidth());
        s.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        Drawer?.Dispose();
        Scene?.Dispose();
        Drawer = null;
        Scene = null;
        (_audio as IDisposable)?.Dispose();
        _audio = null;
        if (_open) Raylib.CloseWindow();
        _open = false;
    }
}
