using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Render.Hosting;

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

using var runtime = new Runtime(new RuntimeOptions
{
    Seed = options.Seed,
    DataDirectory = options.DataDirectory,
    EchoLog = true,
    Headless = options.Headless,
    NoAnalytics = options.NoAnalytics,
});
GameSetup.Install(runtime);
runtime.Scenes.LoadSceneNow(options.Scene ?? GameSetup.StartupScene);

if (options.Headless)
{
    var summary = new HeadlessHost(runtime).Run(options.Frames!.Value);
    Console.WriteLine(summary);
    return 0;
}

if (!WindowHost.HasDisplay())
{
    Console.Error.WriteLine("No display found (DISPLAY or WAYLAND_DISPLAY is unset); use --headless --frames N.");
    return 1;
}
return WindowHost.Run(runtime, new WindowOptions
{
    Width = options.Width,
    Height = options.Height,
    Fullscreen = options.Fullscreen,
    Frames = options.Frames,
    ScreenshotFile = options.ScreenshotFile,
});
