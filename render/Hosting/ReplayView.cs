using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Render.Rendering;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// A replay in the window: it runs the replay's runtime with the recorded deltas, 0, 1, 2 or 4 frames per
/// presented frame, under a bar of controls (pause, 1×, 2×, 4×, back) that the viewer works with the mouse or
/// the keys (Space pauses, 1, 2 and 4 set the speed, Esc goes back). The viewer's devices never reach the game.
/// </summary>
public sealed class ReplayView : IDisposable
{
    public static readonly int[] Speeds = [1, 2, 4];

    private readonly bool _ownsRuntime;
    private readonly string[] _speedLabels = ["1x", "2x", "4x"];

    public ReplayView(Runtime runtime, IReplaySource source, SceneRenderer scene, FrameDrawer drawer, bool ownsRuntime, int speed = 1)
    {
        Runtime = runtime;
        Source = source;
        Scene = scene;
        Drawer = drawer;
        _ownsRuntime = ownsRuntime;
        Speed = Speeds.Contains(speed) ? speed : 1;
    }

    public Runtime Runtime { get; }
    public IReplaySource Source { get; }
    public SceneRenderer Scene { get; }
    public FrameDrawer Drawer { get; }
    public bool IsPaused { get; set; }
    public int Speed { get; set; }

    /// <summary>Set when the viewer asked to leave the replay.</summary>
    public bool LeaveRequested { get; private set; }

    /// <summary>Leaves the replay, as Back does.</summary>
    public void Leave() => LeaveRequested = true;

    /// <summary>Frames of the replay run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Reads the controls, then runs this presented frame's share of the replay.</summary>
    public void Advance()
    {
        HandleControls();
        // A paused replay runs no frames: its sounds stand still with it.
        Runtime.Audio.Held = IsPaused;
        if (IsPaused || Source.IsOver) return;
        for (var i = 0; i < Speed; i++)
        {
            if (!Source.TryNextFrame(out var delta)) break;
            Runtime.RunFrame(delta);
            FramesRun++;
        }
    }

    /// <summary>Draws the replay's frame and the controls (between begin and end of drawing).</summary>
    public void Draw()
    {
        Drawer.DrawFrame();
        DrawControls();
    }

    private (Rectangle Bar, Rectangle Pause, Rectangle[] Speeds, Rectangle Back) Layout()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var unit = Math.Clamp(w / 14f, 26f, 64f);
        var bar = new Rectangle(unit * 0.3f, h - unit * 1.5f, w - unit * 0.6f, unit * 1.2f);
        var y = bar.Y + unit * 0.15f;
        var size = unit * 0.9f;
        var x = bar.X + unit * 0.2f;
        var pause = new Rectangle(x, y, size, size);
        var speeds = new Rectangle[Speeds.Length];
        for (var i = 0; i < speeds.Length; i++) speeds[i] = new Rectangle(x + (size + unit * 0.15f) * (i + 1), y, size, size);
        var back = new Rectangle(bar.X + bar.Width - size * 1.9f - unit * 0.2f, y, size * 1.9f, size);
        return (bar, pause, speeds, back);
    }

    /// <summary>Set when F12 was pressed during the replay (the host saves the screenshot).</summary>
    public bool ScreenshotAsked { get; set; }

    private void HandleControls()
    {
        // The window layer's queue of keys pressed since the last frame: a tap shorter than a frame is not lost.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Space or KeyboardKey.P:
                    IsPaused = !IsPaused;
                    break;
                case KeyboardKey.One or KeyboardKey.Kp1:
                    Speed = 1;
                    break;
                case KeyboardKey.Two or KeyboardKey.Kp2:
                    Speed = 2;
                    break;
                case KeyboardKey.Four or KeyboardKey.Kp4:
                    Speed = 4;
                    break;
                case KeyboardKey.Escape or KeyboardKey.Backspace:
                    LeaveRequested = true;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when Source.IsOver:
                    LeaveRequested = true;
                    break;
                case KeyboardKey.F12:
                    ScreenshotAsked = true;
                    break;
            }
        }
        if (!Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        var mouse = Raylib.GetMousePosition();
        var (_, pause, speeds, back) = Layout();
        if (Raylib.CheckCollisionPointRec(mouse, pause)) IsPaused = !IsPaused;
        for (var i = 0; i < speeds.Length; i++)
        {
            if (!Raylib.CheckCollisionPointRec(mouse, speeds[i])) continue;
            Speed = Speeds[i];
            IsPaused = false;
        }
        if (Raylib.CheckCollisionPointRec(mouse, back)) LeaveRequested = true;
    }

    private void DrawControls()
    {
        var (bar, pause, speeds, back) = Layout();
        var font = Drawer.Fonts.Bold;
        var textSize = pause.Height * 0.5f;
        Raylib.DrawRectangleRounded(bar, 0.35f, 8, new Color(20, 24, 34, 210));
        DrawButton(pause, IsPaused ? "" : "", IsPaused, font, textSize);
        DrawPauseGlyph(pause, IsPaused);
        for (var i = 0; i < speeds.Length; i++) DrawButton(speeds[i], _speedLabels[i], !IsPaused && Speed == Speeds[i], font, textSize);
        DrawButton(back, "Back", false, font, textSize);
        var played = Clock(Source.PlayedSeconds);
        var total = Clock(Source.TotalSeconds);
        var status = Source.Problem is not null ? "Replay stopped" : Source.IsOver ? "Replay over" : IsPaused ? "Paused" : "Replay";
        var line = $"{status}  {played} / {total}";
        var left = speeds[^1].X + speeds[^1].Width + pause.Height * 0.4f;
        var room = back.X - left - pause.Height * 0.3f;
        var size = textSize;
        var measured = Raylib.MeasureTextEx(font, line, size, 0f);
        if (measured.X > room && room > 0) size *= room / measured.X;
        measured = Raylib.MeasureTextEx(font, line, size, 0f);
        Raylib.DrawTextEx(font, line, new Vector2(left, bar.Y + (bar.Height - measured.Y) / 2f), size, 0f, Color.White);
        // The share of the match played, along the bar's top edge.
        var share = Source.TotalSeconds > 0f ? Math.Clamp(Source.PlayedSeconds / Source.TotalSeconds, 0f, 1f) : 0f;
        Raylib.DrawRectangleRec(new Rectangle(bar.X + 10f, bar.Y + 3f, (bar.Width - 20f) * share, 4f), new Color(255, 196, 64, 255));
        if (Source.Problem is { } problem) DrawNotice(problem, bar.Y - pause.Height * 1.2f, font, textSize);
    }

    private static void DrawButton(Rectangle r, string label, bool on, Font font, float size)
    {
        Raylib.DrawRectangleRounded(r, 0.3f, 6, on ? new Color(255, 196, 64, 255) : new Color(58, 66, 84, 255));
        if (label.Length == 0) return;
        var m = Raylib.MeasureTextEx(font, label, size, 0f);
        Raylib.DrawTextEx(font, label, new Vector2(r.X + (r.Width - m.X) / 2f, r.Y + (r.Height - m.Y) / 2f), size, 0f,
            on ? new Color(20, 24, 34, 255) : Color.White);
    }

    /// <summary>Two bars while it plays (press to pause), a triangle while paused (press to play).</summary>
    private static void DrawPauseGlyph(Rectangle r, bool paused)
    {
        var colour = paused ? new Color(20, 24, 34, 255) : Color.White;
        var cx = r.X + r.Width / 2f;
        var cy = r.Y + r.Height / 2f;
        var s = r.Height * 0.22f;
        if (paused)
        {
            Raylib.DrawTriangle(new Vector2(cx - s * 0.8f, cy - s), new Vector2(cx - s * 0.8f, cy + s), new Vector2(cx + s, cy), colour);
            return;
        }
        Raylib.DrawRectangleRec(new Rectangle(cx - s * 0.8f, cy - s, s * 0.55f, s * 2f), colour);
        Raylib.DrawRectangleRec(new Rectangle(cx + s * 0.25f, cy - s, s * 0.55f, s * 2f), colour);
    }

    /// <summary>A short line on a dark pill across the window, at <paramref name="y"/>.</summary>
    public static void DrawNotice(string text, float y, Font font, float size)
    {
        var w = Raylib.GetScreenWidth();
        var m = Raylib.MeasureTextEx(font, text, size, 0f);
        if (m.X > w * 0.9f) size *= w * 0.9f / m.X;
        m = Raylib.MeasureTextEx(font, text, size, 0f);
        var pill = new Rectangle((w - m.X) / 2f - size * 0.6f, y, m.X + size * 1.2f, m.Y + size * 0.6f);
        Raylib.DrawRectangleRounded(pill, 0.5f, 8, new Color(20, 24, 34, 220));
        Raylib.DrawTextEx(font, text, new Vector2(pill.X + size * 0.6f, pill.Y + size * 0.3f), size, 0f, Color.White);
    }

    private static string Clock(float seconds)
    {
        var s = Math.Max(0, (int)seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:D2}");
    }

    public void Dispose()
    {
        if (!_ownsRuntime) return;
        Drawer.Dispose();
        Scene.Dispose();
        Runtime.Dispose();
    }
}
