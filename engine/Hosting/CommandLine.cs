using System.Globalization;

namespace Ripsaw.Engine.Hosting;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDirectory { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Fullscreen { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public int? Scene { get; private set; }
    public bool NoAnalytics { get; private set; }
    public bool Help { get; private set; }
    public List<string> Extra { get; } = new();

    public const string Usage = """
        Usage: Ripsaw [options]
          --headless            run without a window (needs --frames)
          --frames N            run N frames, then exit
          --seed N              seed the random sources so a match can be replayed
          --data-dir DIR        keep settings in DIR instead of ~/.config/ripsaw
          --size WxH            window size (default 540x960)
          --fullscreen          start in borderless fullscreen
          --screenshot FILE     with --frames: save a PNG of the last frame to FILE
          --scene N             start in scene N instead of the start-up scene
          --no-analytics        keep no record of matches (analytics.jsonl is not written)
        """;

    /// <summary>Parses the options; a bad option throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"Option {a} needs a value.");
                return args[++i];
            }

            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--frames": cl.Frames = PositiveInt(a, Next()); break;
                case "--seed": cl.Seed = Int(a, Next()); break;
                case "--data-dir": cl.DataDirectory = Next(); break;
                case "--fullscreen": cl.Fullscreen = true; break;
                case "--screenshot": cl.ScreenshotFile = Next(); break;
                case "--scene": cl.Scene = Int(a, Next()); break;
                case "--no-analytics": cl.NoAnalytics = true; break;
                case "--size":
                {
                    var v = Next();
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2) throw new ArgumentException($"--size expects WxH, got '{v}'.");
                    cl.Width = PositiveInt(a, parts[0]);
                    cl.Height = PositiveInt(a, parts[1]);
                    break;
                }
                case "-h" or "--help": cl.Help = true; break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"Unknown option {a}.");
                    cl.Extra.Add(a);
                    break;
            }
        }
        if (cl.Headless && cl.Frames is null) throw new ArgumentException("--headless needs --frames N.");
        return cl;
    }

    private static int Int(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ArgumentException($"{option} expects a whole number, got '{value}'.");

    private static int PositiveInt(string option, string value)
    {
        var v = Int(option, value);
        return v > 0 ? v : throw new ArgumentException($"{option} expects a positive number, got '{value}'.");
    }
}
