/*
 * Tests that display options written to the settings reach an open window when the next frame is
 * stepped. Settings are stored as whole percentages, or as 0 and 1 for fullscreen, while the
 * window and the text scale use factors. A test therefore writes a setting, calls StepOnce and
 * only then reads the result.
 */
using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

/// <summary>The display options saved by the settings window reach the open window on the next frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplaySettingsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-display-" + Environment.ProcessId + "-" + Environment.TickCount64);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public void Fullscreen_render_scale_and_text_size_change_in_the_open_window()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        // Saved before the window opens, so the first frame must already use it: 130 becomes a
        // factor of 1.3.
        runtime.Settings.SetInt(DisplaySettings.TextSizeKey, 130);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 180, Height = 320, VSync = false, Audio = false, FixedDelta = 1f / 60f });
        host.Open();
        host.StepOnce();
        Assert.Equal(1.3f, TextScale.Of(runtime).Factor);
        Assert.Equal(1f, host.Drawer!.RenderScale);

        // Three options change between two frames, and the one step below must apply them
        // together, with 50 becoming 0.5 and 85 becoming 0.85.
        runtime.Settings.SetInt(DisplaySettings.RenderScaleKey, 50);
        runtime.Settings.SetInt(DisplaySettings.TextSizeKey, 85);
        runtime.Settings.SetInt(DisplaySettings.FullscreenKey, 1);
        host.StepOnce();
        Assert.Equal(0.5f, host.Drawer.RenderScale);
        Assert.Equal(0.85f, TextScale.Of(runtime).Factor);
        Assert.True(Screen.Of(runtime).IsFullscreen);
        // Asks Raylib for the state of the real window, besides the engine's own Screen flag.
        Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));

        runtime.Settings.SetInt(DisplaySettings.FullscreenKey, 0);
        host.StepOnce();
        Assert.False(Screen.Of(runtime).IsFullscreen);
    }

    [DisplayFact]
    public void A_render_scale_from_the_command_line_holds_over_the_saved_one_until_it_is_changed()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        runtime.Settings.SetInt(DisplaySettings.RenderScaleKey, 75);
        // The option of 0.25 competes with the saved 75 and wins on the first frame.
        using var host = new WindowHost(runtime, new WindowOptions { Width = 180, Height = 320, VSync = false, Audio = false, FixedDelta = 1f / 60f, RenderScale = 0.25f });
        host.Open();
        host.StepOnce();
        Assert.Equal(0.25f, host.Drawer!.RenderScale);
        // Only a change of the setting ends the hold, and 100 then gives a factor of 1.
        runtime.Settings.SetInt(DisplaySettings.RenderScaleKey, 100);
        host.StepOnce();
        Assert.Equal(1f, host.Drawer.RenderScale);
    }
}
