/*
 * Turns the argument list into one checked set of options for the hosts to read. Parse walks the
 * arguments from left to right, finds each name in Table and hands its text to that row, whose
 * delegate converts it and sets a property. CheckCombinations then looks at the finished set, so
 * the order in which options are given does not matter to it. Every refusal is an
 * ArgumentException, so a caller gets either a complete object or a message. Usage is built from
 * the same Table, which keeps help and parsing in step.
 */
using System.Text;

namespace Ripsaw.Engine.Hosting;

/// <summary>
/// The game's command-line options. Every option is one row of <see cref="Table"/>: to add one, add its property
/// here and its row there (the usage text is built from the table). Options are long (--name, --name VALUE or
/// --name=VALUE); anything else (single-dash options, stray words) is refused.
/// </summary>
public sealed class CommandLine
{
    /// <summary>The largest window side --size accepts; the window host also keeps the window on its monitor.</summary>
    public const int MaxWindowSide = 8192;

    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, which CheckCombinations relies on; a given value is at
    /// least 1 because the row reads it with PositiveInt.
    /// </summary>
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDirectory { get; private set; }
    /// <summary>
    /// This default and the one for Height are repeated by hand in the help text of the --size row,
    /// so change them together.
    /// </summary>
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Fullscreen { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public int? Scene { get; private set; }
    public int? Simulate { get; private set; }
    public bool NoAnalytics { get; private set; }
    public bool Profile { get; private set; }
    public bool ResetSettings { get; private set; }
    public bool SkipMenu { get; private set; }

    /// <summary>Start with the day's daily match (its seed comes from today's UTC date).</summary>
    public bool Daily { get; private set; }

    /// <summary>With --simulate: "easy", "normal", "hard", or "all" for one league per level.</summary>
    public string? Difficulty { get; private set; }

    /// <summary>With --simulate: what plays the player's disk: "autopilot", "keys" or "both" (a league each).</summary>
    public string? StandIn { get; private set; }

    /// <summary>The values --stand-in accepts.</summary>
    public static readonly string[] StandInNames = ["autopilot", "keys", "both"];

    /// <summary>The values --difficulty accepts.</summary>
    public static readonly string[] DifficultyNames = ["easy", "normal", "hard", "all"];

    /// <summary>A replay file to play (in the window, or with --headless to check it).</summary>
    public string? Replay { get; private set; }

    /// <summary>Share of the window's resolution the 3D scene is drawn at (null: the saved setting).</summary>
    public float? RenderScale { get; private set; }
    /// <summary>
    /// Help and Version make CheckCombinations return at once, so "--help --headless" parses
    /// although --headless alone is refused.
    /// </summary>
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool CrashTest { get; private set; }

    /// <summary>
    /// The delegates run only when Parse applies an option, and a value they cannot convert is
    /// refused by an exception from OptionValue. Rows that take a word store it in lower case, so
    /// "--difficulty HARD" sets "hard". The order of the rows is the order of the usage text.
    /// </summary>
    public static IReadOnlyList<CommandLineOption> Table { get; } =
    [
        CommandLineOption.Switch("--headless", "run without a window (needs --frames)", c => c.Headless = true),
        CommandLineOption.WithValue("--frames", "N", "run N frames, then exit", (c, v) => c.Frames = v.PositiveInt()),
        CommandLineOption.WithValue("--seed", "N", "seed the random sources so a match can be replayed", (c, v) => c.Seed = v.Int()),
        CommandLineOption.WithValue("--data-dir", "DIR", "keep every file of the game (settings, profile, analytics, replays, logs, screenshots) in DIR",
            (c, v) => c.DataDirectory = v.NonEmpty()),
        CommandLineOption.WithValue("--size", "WxH", "window size (default 540x960)",
            (c, v) => (c.Width, c.Height) = v.Size(MaxWindowSide)),
        CommandLineOption.Switch("--fullscreen", "start in borderless fullscreen", c => c.Fullscreen = true),
        CommandLineOption.WithValue("--screenshot", "FILE", "with --frames: save a PNG of the last frame to FILE",
            (c, v) => c.ScreenshotFile = ScreenshotName(v)),
        CommandLineOption.WithValue("--scene", "N", "start in scene N instead of the start-up scene", (c, v) => c.Scene = v.Int()),
        CommandLineOption.WithValue("--simulate", "N", "play N whole matches headless, every disk a bot, and print the table",
            (c, v) => c.Simulate = v.PositiveInt()),
        CommandLineOption.WithValue("--render-scale", "S", "draw the 3D scene at S times the window's resolution (0.25 to 1); the interface stays sharp",
            (c, v) => c.RenderScale = v.Float(0.25f, 1f)),
        CommandLineOption.Switch("--profile", "time every phase of the frame; print median and p99 at exit",
            c => c.Profile = true),
        CommandLineOption.Switch("--reset-settings", "start with default settings; the old file is kept aside",
            c => c.ResetSettings = true),
        CommandLineOption.Switch("--play", "go straight into the match, past the menu and the count-down",
            c => c.SkipMenu = true),
        CommandLineOption.Switch("--daily", "play today's daily match: the same town and seed for everyone on this UTC date",
            c => c.Daily = true),
        CommandLineOption.WithValue("--difficulty", "LEVEL", "with --simulate: the bots' level (easy, normal, hard, or all for each in turn)",
            (c, v) => c.Difficulty = DifficultyNames.Contains(v.Text.ToLowerInvariant()) ? v.Text.ToLowerInvariant() : throw v.Refuse("easy, normal, hard or all")),
        CommandLineOption.WithValue("--stand-in", "WHO", "with --simulate: who plays the player's disk (autopilot, keys: long straight runs on held keys, or both)",
            (c, v) => c.StandIn = StandInNames.Contains(v.Text.ToLowerInvariant()) ? v.Text.ToLowerInvariant() : throw v.Refuse("autopilot, keys or both")),
        CommandLineOption.WithValue("--replay", "FILE", "play a recorded match again; with --headless, check it and print its scoreboard and fingerprints",
            (c, v) => c.Replay = v.NonEmpty()),
        CommandLineOption.Switch("--no-analytics", "keep no record of matches (analytics.jsonl is not written)",
            c => c.NoAnalytics = true),
        CommandLineOption.Switch("--crash-test", "stop on a deliberate error once the game has started, to see the crash report",
            c => c.CrashTest = true),
        CommandLineOption.Switch("--version", "print the version and the commit it was built from", c => c.Version = true),
        CommandLineOption.Switch("--help", "show this help", c => c.Help = true),
    ];

    /// <summary>
    /// Must stay below Table: static initializers run in the order they are written, and BuildUsage
    /// would find Table null if this one ran first.
    /// </summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Parses the options; a bad option throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The one single-dash form accepted. It is tested before the check for two dashes,
            // which would refuse it, and has no row in Table.
            if (arg == "-h")
            {
                cl.Help = true;
                continue;
            }
            // A bare "--" has length 2 and names nothing, so it is refused together with
            // single-dash options and stray words.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                // "-x" gets the hint about two dashes, while "match" or "--" is reported as an
                // unexpected argument.
                throw new ArgumentException(arg.StartsWith('-') && arg != "--"
                    ? $"Unknown option {arg}: options are written with two dashes, such as --help."
                    : $"Unexpected argument '{arg}': every value follows the option it belongs to.");
            }
            // Only the first equals sign separates name from value, so "--data-dir=a=b" gives the
            // name "--data-dir" and the value "a=b".
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? arg : arg[..equals];
            var option = Find(name) ?? throw new ArgumentException($"Unknown option {name}.");
            string text;
            if (!option.TakesValue)
            {
                // Testing the position of the sign rather than the text after it also refuses
                // "--headless=" with nothing behind it.
                if (equals >= 0) throw new ArgumentException($"Option {name} takes no value.");
                text = "";
            }
            else if (equals >= 0)
            {
                // May be empty, as in "--frames="; the row's reader then refuses it. This form is
                // also the way to pass a value that itself starts with two dashes.
                text = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Advancing i consumes the value, so the loop does not read it again as an
                // argument. Only two dashes mark the next option, so "--seed -5" takes "-5" as its
                // value.
                text = args[++i];
            }
            else
            {
                throw new ArgumentException($"Option {name} needs a value ({option.ValueName}).");
            }
            // An option given twice is applied twice, and the later value replaces the earlier
            // one.
            option.Apply(cl, new OptionValue(name, text));
        }
        // Has to wait until the loop ends, since a rule may concern an option that comes later, as
        // in "--headless --frames 10".
        cl.CheckCombinations();
        return cl;
    }

    /// <summary>
    /// Tests rules between options only; the range and form of a single value were already checked
    /// when its row was applied. The first broken rule is the one reported.
    /// </summary>
    private void CheckCombinations()
    {
        if (Help || Version) return;
        if (Replay is not null)
        {
            if (Seed is not null || Scene is not null || Simulate is not null || SkipMenu || Daily)
            {
                throw new ArgumentException("--replay plays the match as it was recorded; it takes neither --seed, --scene, --simulate, --play nor --daily.");
            }
            // In a window --frames may accompany --replay; only the headless check insists on
            // playing the whole match.
            if (Headless && Frames is not null) throw new ArgumentException("--replay --headless plays the whole match; it takes no --frames.");
        }
        // A headless run needs something that ends it: a frame count, or a replay that runs out.
        if (Headless && Frames is null && Replay is null) throw new ArgumentException("--headless needs --frames N.");
        if (Simulate is not null && (ScreenshotFile is not null || Frames is not null))
        {
            throw new ArgumentException("--simulate plays whole matches headless; it takes neither --frames nor --screenshot.");
        }
        if (Daily && Seed is not null) throw new ArgumentException("--daily takes its seed from the date; leave out --seed.");
        if (Daily && Scene is not null) throw new ArgumentException("--daily plays the day's own town; leave out --scene.");
        if (StandIn is not null && Simulate is null)
        {
            throw new ArgumentException("--stand-in goes with --simulate; in the game the player plays.");
        }
        if (Difficulty is not null && Simulate is null)
        {
            throw new ArgumentException("--difficulty goes with --simulate; in the game the level is chosen in the settings window.");
        }
        // The picture is taken from the last frame of a counted run in a window, so both
        // conditions must hold.
        if (ScreenshotFile is not null)
        {
            if (Headless) throw new ArgumentException("--screenshot needs a window and cannot be used with --headless.");
            if (Frames is null) throw new ArgumentException("--screenshot needs --frames N: the last of those frames is saved.");
        }
    }

    /// <summary>
    /// Refuses a blank name first, then any other extension; "shot.PNG" passes because case is
    /// ignored, and the name is returned as typed.
    /// </summary>
    private static string ScreenshotName(OptionValue value)
    {
        var file = value.NonEmpty();
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw value.Refuse("a file name ending in .png");
        return file;
    }

    /// <summary>
    /// Compares whole names with case, so "--Seed" and the shortened "--sim" are both unknown. Null
    /// leaves the error message to Parse. If two rows shared a name, only the first would be
    /// reached.
    /// </summary>
    private static CommandLineOption? Find(string name)
    {
        foreach (var option in Table)
        {
            if (option.Name == name) return option;
        }
        return null;
    }

    /// <summary>
    /// Runs once, while the class is being initialized. The last newline is trimmed, so whoever
    /// prints the text adds its own.
    /// </summary>
    private static string BuildUsage()
    {
        var text = new StringBuilder("Usage: Ripsaw [options]\n");
        foreach (var option in Table) text.Append(option.UsageLine()).Append('\n');
        return text.ToString().TrimEnd('\n');
    }
}
