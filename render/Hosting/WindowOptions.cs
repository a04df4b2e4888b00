namespace Ripsaw.Render.Hosting;

/// <summary>How the window host opens and runs its window.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    public string Title { get; init; } = "Ripsaw";

    /// <summary>Run this many frames, then exit (with <see cref="ScreenshotFile"/>, save the last one first).</summary>
    public int? Frames { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>A fixed real delta per frame instead of the measured one (deterministic window tests).</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Share of the window's resolution the 3D scene is drawn at; null reads the saved setting.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Ask for 4× multisampling, which smooths the edges of the 3D scene.</summary>
    public bool Multisample { get; init; }

    /// <summary>Where the interface fonts are looked for; null: the game's own, then the system's.</summary>
    public Ripsaw.Render.Ui.FontLocator? Fonts { get; init; }

    /// <summary>Open the sound device (silent when there is none).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The options the game's command line asks for.</summary>
    public static WindowOptions FromCommandLine(Ripsaw.Engine.Hosting.CommandLine commandLine) => new()
    {
        Width = commandLine.Width,
        Height = commandLine.Height,
        Fullscreen = commandLine.Fullscreen,
        Frames = commandLine.Frames,
        ScreenshotFile = commandLine.ScreenshotFile,
        RenderScale = commandLine.RenderScale,
    };

    /// <summary>A recorded match to play in the window instead of the game (--replay FILE).</summary>
    public Ripsaw.Engine.Hosting.IReplaySource? Replay { get; init; }

    /// <summary>The speed a replay starts at (1, 2 or 4).</summary>
    public int ReplaySpeed { get; init; } = 1;

    /// <summary>
    /// Asked after each frame of the game: a replay the game wants shown now ("Watch replay"), in a runtime of its
    /// own that the window plays until the viewer goes back, or why it cannot be shown (a notice over the game);
    /// null when there is none.
    /// </summary>
    public Func<Ripsaw.Engine.Hosting.ReplayToWatch?>? NextReplay { get; init; }

    /// <summary>Called after each frame was presented, with the frame's number (1-based); return false to stop.</summary>
    public Func<long, bool>? AfterFrame { get; init; }
}
