namespace Ripsaw.Engine.Storage;

/// <summary>
/// Where every file the game writes lives: settings, profile, analytics, replays, logs and screenshots. One rule
/// for all of them, decided once per run:
/// <list type="bullet">
/// <item>--data-dir DIR: everything under DIR (the settings and analytics files directly in it).</item>
/// <item>Linux: $XDG_CONFIG_HOME/ripsaw (settings), $XDG_DATA_HOME/ripsaw (profile, replays), $XDG_STATE_HOME/ripsaw
/// (analytics, logs), each falling back to $HOME/.config, $HOME/.local/share, $HOME/.local/state; screenshots in
/// the pictures folder ($XDG_PICTURES_DIR, the user-dirs file, else $HOME/Pictures).</item>
/// <item>Windows: %APPDATA%\Ripsaw (settings, profile, replays), %LOCALAPPDATA%\Ripsaw (analytics, logs).</item>
/// <item>macOS: ~/Library/Application Support/Ripsaw, logs in ~/Library/Logs/Ripsaw.</item>
/// </list>
/// Only absolute paths count: a relative HOME or XDG variable is ignored, and the account's home from the password
/// database is never consulted, so nothing lands in the current directory or in a home the environment did not
/// name. A folder that cannot be resolved is null: its files are kept in memory for the run.
/// </summary>
public sealed class DataPaths
{
    public const string SettingsFileName = "settings.json";
    public const string ProfileFileName = "profile.json";
    public const string AnalyticsFileName = "analytics.jsonl";

    private DataPaths(string? config, string? data, string? state, string? logs, string? screenshots, bool overridden)
    {
        Config = config;
        Data = data;
        State = state;
        Logs = logs;
        Screenshots = screenshots;
        IsOverridden = overridden;
    }

    /// <summary>The folder of the settings file; null when settings stay in memory.</summary>
    public string? Config { get; }

    /// <summary>The folder of what the player would miss: the profile, replays.</summary>
    public string? Data { get; }

    /// <summary>The folder of what the game keeps about its runs: analytics.</summary>
    public string? State { get; }

    /// <summary>The folder of log files and crash reports.</summary>
    public string? Logs { get; }

    /// <summary>The folder screenshots are saved in (the pictures folder's Ripsaw folder).</summary>
    public string? Screenshots { get; }

    /// <summary>True when --data-dir decided every folder.</summary>
    public bool IsOverridden { get; }

    public string? SettingsFile => Combine(Config, SettingsFileName);
    public string? ProfileFile => Combine(Data, ProfileFileName);
    public string? AnalyticsFile => Combine(State, AnalyticsFileName);
    public string? Replays => Combine(Data, "replays");

    /// <summary>True when no folder could be resolved: nothing of this run reaches the disk.</summary>
    public bool IsInMemoryOnly => Config is null && Data is null && State is null && Logs is null && Screenshots is null;

    /// <summary>The folders that are in memory only, by what they hold ("settings", "profile and replays", ...).</summary>
    public IReadOnlyList<string> MissingFolders
    {
        get
        {
            var missing = new List<string>();
            if (Config is null) missing.Add("settings");
            if (Data is null) missing.Add("profile and replays");
            if (State is null) missing.Add("analytics");
            if (Logs is null) missing.Add("logs");
            if (Screenshots is null) missing.Add("screenshots");
            return missing;
        }
    }

    /// <summary>
    /// The one warning a run logs about its paths, or null when every folder has a place: which files are kept for
    /// this run only, and how to give them a place.
    /// </summary>
    public string? Warning => MissingFolders.Count == 0
        ? null
        : $"No usable home folder (HOME and the XDG folders are unset or not absolute paths): {string.Join(", ", MissingFolders)} " +
          "are kept for this run only; set HOME or pass --data-dir DIR to keep them.";

    /// <summary>Every file under one folder (--data-dir, tests).</summary>
    public static DataPaths InDirectory(string directory)
    {
        var root = Path.GetFullPath(directory);
        return new DataPaths(root, root, root, Path.Combine(root, "logs"), Path.Combine(root, "screenshots"), overridden: true);
    }

    /// <summary>Nothing on disk: every writer keeps its data in memory.</summary>
    public static DataPaths InMemory() => new(null, null, null, null, null, overridden: false);

    /// <summary>The folders for this process: --data-dir if given, else this platform's rule over its environment.</summary>
    public static DataPaths ForProcess(string? dataDirectory) =>
        Resolve(dataDirectory, Environment.GetEnvironmentVariable, CurrentPlatform);

    public static DataPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOs : DataPlatform.Xdg;

    /// <summary>The folders for <paramref name="platform"/>, reading variables through <paramref name="environment"/>.</summary>
    public static DataPaths Resolve(string? dataDirectory, Func<string, string?> environment, DataPlatform platform)
    {
        if (!string.IsNullOrEmpty(dataDirectory)) return InDirectory(dataDirectory);
        return platform switch
        {
            DataPlatform.Windows => ResolveWindows(environment),
            DataPlatform.MacOs => ResolveMacOs(environment),
            _ => ResolveXdg(environment),
        };
    }

    private static DataPaths ResolveXdg(Func<string, string?> environment)
    {
        var home = Absolute(environment("HOME"));
        var configHome = Absolute(environment("XDG_CONFIG_HOME")) ?? Combine(home, ".config");
        var dataHome = Absolute(environment("XDG_DATA_HOME")) ?? Combine(home, ".local", "share");
        var stateHome = Absolute(environment("XDG_STATE_HOME")) ?? Combine(home, ".local", "state");
        var state = Combine(stateHome, "ripsaw");
        var pictures = Absolute(environment("XDG_PICTURES_DIR")) ?? UserDirsFile.PicturesFolder(configHome, home) ?? Combine(home, "Pictures");
        return new DataPaths(Combine(configHome, "ripsaw"), Combine(dataHome, "ripsaw"), state, Combine(state, "logs"),
            Combine(pictures, "Ripsaw"), overridden: false);
    }

    private static DataPaths ResolveWindows(Func<string, string?> environment)
    {
        var profile = WindowsAbsolute(environment("USERPROFILE"));
        var roaming = WindowsAbsolute(environment("APPDATA")) ?? Combine(profile, "AppData", "Roaming");
        var local = WindowsAbsolute(environment("LOCALAPPDATA")) ?? Combine(profile, "AppData", "Local");
        var app = Combine(roaming, "Ripsaw");
        var state = Combine(local, "Ripsaw");
        return new DataPaths(app, app, state, Combine(state, "Logs"), Combine(profile, "Pictures", "Ripsaw"), overridden: false);
    }

    private static DataPaths ResolveMacOs(Func<string, string?> environment)
    {
        var home = Absolute(environment("HOME"));
        var app = Combine(home, "Library", "Application Support", "Ripsaw");
        return new DataPaths(app, app, app, Combine(home, "Library", "Logs", "Ripsaw"), Combine(home, "Pictures", "Ripsaw"), overridden: false);
    }

    internal static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;

    // Decided by the text rather than by this machine's rules, so the Windows rule can be checked anywhere:
    // a drive with its root (C:\ or C:/) or a share (\\server\share).
    private static string? WindowsAbsolute(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var drive = path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/';
        return drive || path.StartsWith(@"\\", StringComparison.Ordinal) ? path : null;
    }

    private static string? Combine(string? root, params string[] parts) => root is null ? null : Path.Combine([root, .. parts]);
}
