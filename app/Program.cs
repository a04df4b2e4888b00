using Ripsaw.App;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Engine.Logging;
using Ripsaw.Render.Hosting;

var crash = new CrashHandler(args);

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(GameVersion.Text);
    return 0;
}
crash.DataDirectory = options.DataDirectory;

// Compiles the physics library's contact code on a background thread while the window and first scene are set up.
Ripsaw.Engine.Physics.PhysicsWarmUp.Start();
// And the framework's vector maths and text scans that cannot be precompiled for this processor.
FrameworkWarmUp.Start();
// And the game's own code, so that the first frames of a town find it compiled.
_ = CodeWarmUp.Start(typeof(Runtime).Assembly, typeof(GameSetup).Assembly, typeof(WindowHost).Assembly);

if (options.Simulate is { } matches)
{
    return Ai.League.LeagueCommand.Run(matches, options.Seed, options.Profile, Console.Out, Console.Error, options.Difficulty,
        options.StandIn);
}

// The one wall clock of the game: the daily match's date. The simulation itself never reads it.
Func<DateTimeOffset> wallClock = () => DateTimeOffset.UtcNow;
var today = DateOnly.FromDateTime(wallClock().UtcDateTime);

Replays.MatchRecording? replay = null;
if (options.Replay is { } replayFile)
{
    replay = Replays.ReplayCommand.Read(replayFile, out var replayProblem);
    if (replay is null)
    {
        Console.Error.WriteLine(replayProblem);
        return 1;
    }
}

var windowOptions = new WindowOptions
{
    Width = options.Width,
    Height = options.Height,
    Fullscreen = options.Fullscreen,
    Frames = options.Frames,
    ScreenshotFile = options.ScreenshotFile,
    RenderScale = options.RenderScale,
};
// In a window, the window and its GL context open on this thread while the runtime and the first scene are set up
// on another: each takes about as long as the other.
string? windowProblem = null;
var windowed = !options.Headless && WindowHost.HasDisplay();
var started = windowed
    ? StartUp.Alongside(SetUp, () => windowProblem = WindowHost.OpenWindowEarly(windowOptions))
    : SetUp();
using var runtime = started.Runtime;
using var logFile = started.Log;
using var stopSignals = started.Signals;
runtime.MakeCurrent();
if (started.ExitCode is { } setUpFailed) return setUpFailed;
if (windowProblem is not null)
{
    Console.Error.WriteLine(windowProblem);
    return Finish(1);
}

if (replay is not null && options.Headless)
{
    return Finish(Replays.ReplayCommand.RunHeadless(runtime, replay, options.Replay!, Console.Out, Console.Error));
}

if (replay is not null && Replays.ReplayRunner.Start(runtime, replay) is { } notPlayable)
{
    Console.Error.WriteLine(Replays.ReplayCommand.Problem(options.Replay!, notPlayable));
    return Finish(1);
}

if (options.Headless)
{
    var summary = new HeadlessHost(runtime).Run(options.Frames!.Value);
    Console.WriteLine(summary);
    if (options.Profile) Console.WriteLine(runtime.Profiler.Report());
    return Finish(0);
}

if (!WindowHost.HasDisplay())
{
    Console.Error.WriteLine("No display found (DISPLAY or WAYLAND_DISPLAY is unset); use --headless --frames N.");
    return 1;
}
var allocationWatch = options.Profile ? Ui.MatchAllocationWatch.Install(runtime) : null;
var code = WindowHost.Run(runtime, new WindowOptions
{
    Width = windowOptions.Width,
    Height = windowOptions.Height,
    Fullscreen = windowOptions.Fullscreen,
    Frames = windowOptions.Frames,
    ScreenshotFile = windowOptions.ScreenshotFile,
    RenderScale = windowOptions.RenderScale,
    // --replay FILE plays the file; the game itself can ask to watch the match just played.
    Replay = replay is null ? null : Replays.MatchReplay.Of(runtime),
    NextReplay = replay is null ? () => Replays.ReplayCommand.OpenWatch(runtime) : null,
});
if (options.Profile) Console.WriteLine(runtime.Profiler.Report());
if (allocationWatch is not null) Console.Write(allocationWatch.Report());
return Finish(code);

// A stop signal's code wins; the runtime is disposed first so what it still has to write reaches the disk.
int Finish(int code)
{
    runtime.Dispose();
    return stopSignals.ExitCode ?? code;
}

// The runtime, the game and the first scene; an exit code when the command line asks for something that is not there.
(Runtime Runtime, LogFile? Log, StopSignals Signals, int? ExitCode) SetUp()
{
    // The placement records are read and parsed on a worker meanwhile; only their templates are looked up here.
    var townRecords = TownData.StartReading();
    var runtime = new Runtime(replay is not null
        ? Replays.ReplayCommand.OptionsFor(replay, options.DataDirectory, options.Headless, options.Profile)
        : new RuntimeOptions
        {
            Seed = options.Daily ? Records.DailyMatch.SeedFor(today) : options.Seed,
            WallClock = wallClock,
            DataDirectory = options.DataDirectory,
            EchoLog = true,
            Headless = options.Headless,
            NoAnalytics = options.NoAnalytics,
            Profile = options.Profile,
            ResetSettings = options.ResetSettings,
            SkipMenu = options.SkipMenu,
        });
    crash.Runtime = runtime;
    var logFile = LogFile.Attach(runtime, runtime.Paths.Logs,
        $"{GameVersion.Text}, started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
    var stopSignals = StopSignals.Listen(runtime);
    GameSetup.Install(runtime);
    TownScene.PrepareMeshesInBackground(runtime);
    // The window's fonts are rasterised on a worker meanwhile; the window only uploads them.
    if (windowed) Ripsaw.Render.Ui.FontAtlases.PrepareInBackground(runtime);
    if (options.Daily) Records.DailyMatch.Of(runtime).Arm(today);
    // The error itself is already on the terminal: the log prints it as it is logged.
    if (options.Headless && GameSetup.LoadTownData(runtime, townRecords) is not null) return (runtime, logFile, stopSignals, 1);
    // A replay loads its own town when it is played.
    if (replay is not null) return (runtime, logFile, stopSignals, null);
    // Read here, while the window opens, rather than in the first town's build frame; a bad file shows in the town.
    GameSetup.LoadTownData(runtime, townRecords);
    var firstScene = options.Scene ?? GameSetup.StartupScene;
    if (!runtime.Scenes.IsRegistered(firstScene))
    {
        Console.Error.WriteLine($"--scene {firstScene} is not a scene of the game; the scenes are {runtime.Scenes.DescribeRegistered()}.");
        return (runtime, logFile, stopSignals, 2);
    }
    runtime.Scenes.LoadSceneNow(firstScene);
    if (options.CrashTest) throw new InvalidOperationException("A deliberate error, asked for with --crash-test.");
    return (runtime, logFile, stopSignals, null);
}
