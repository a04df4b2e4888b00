/*
 * Checks where the engine puts its files on each platform and what happens when no place can be
 * found. DataPaths.Resolve takes an optional data directory, a function that looks up environment
 * variables and a platform, so the rules for Linux, Windows and macOS can be tested on any machine
 * without touching the real environment. Most tests only compare the resulting paths; the last
 * hands them to a runtime and follows the effect on its settings.
 */
using Ripsaw.Engine.Storage;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Storage;

public sealed class DataPathsTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test case, used here to hold a user-dirs.dirs file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-paths-tests", Guid.NewGuid().ToString("N"));

    public DataPathsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Turns text such as "HOME=/home/p XDG_DATA_HOME=/d" into a lookup function. Pairs are
    /// separated by spaces, so a value cannot contain one.
    /// </summary>
    private static Func<string, string?> Env(string variables)
    {
        // Splitting into at most two parts keeps later equals signs in the value, and "HOME="
        // gives an empty string, which is a different case from a variable that is not set.
        var table = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2)).ToDictionary(pair => pair[0], pair => (string?)pair[1]);
        // An unset variable gives null.
        return name => table.GetValueOrDefault(name);
    }

    /// <summary>
    /// Makes separators uniform, so the expected text is the same whichever system runs the test.
    /// Null passes through and becomes "-" at the call.
    /// </summary>
    private static string? Show(string? path) => path?.Replace('\\', '/');

    // Expected: config | data | state | logs | screenshots ("-" for in memory).
    [Theory]
    [InlineData(DataPlatform.Xdg, "HOME=/home/p",
        "/home/p/.config/ripsaw|/home/p/.local/share/ripsaw|/home/p/.local/state/ripsaw|/home/p/.local/state/ripsaw/logs|/home/p/Pictures/Ripsaw")]
    [InlineData(DataPlatform.Xdg, "HOME=/home/p XDG_CONFIG_HOME=/c XDG_DATA_HOME=/d XDG_STATE_HOME=/s XDG_PICTURES_DIR=/pics",
        "/c/ripsaw|/d/ripsaw|/s/ripsaw|/s/ripsaw/logs|/pics/Ripsaw")]
    [InlineData(DataPlatform.Xdg, "HOME=/home/p XDG_CONFIG_HOME=rel XDG_STATE_HOME=rel/s",
        "/home/p/.config/ripsaw|/home/p/.local/share/ripsaw|/home/p/.local/state/ripsaw|/home/p/.local/state/ripsaw/logs|/home/p/Pictures/Ripsaw")]
    [InlineData(DataPlatform.Xdg, "HOME=relative/home", "-|-|-|-|-")]
    [InlineData(DataPlatform.Xdg, "HOME=", "-|-|-|-|-")]
    [InlineData(DataPlatform.Xdg, "", "-|-|-|-|-")]
    [InlineData(DataPlatform.Xdg, "XDG_STATE_HOME=/s", "-|-|/s/ripsaw|/s/ripsaw/logs|-")]
    [InlineData(DataPlatform.Windows, @"USERPROFILE=C:\Users\p APPDATA=C:\Users\p\AppData\Roaming LOCALAPPDATA=C:\Users\p\AppData\Local",
        "C:/Users/p/AppData/Roaming/Ripsaw|C:/Users/p/AppData/Roaming/Ripsaw|C:/Users/p/AppData/Local/Ripsaw|C:/Users/p/AppData/Local/Ripsaw/Logs|C:/Users/p/Pictures/Ripsaw")]
    [InlineData(DataPlatform.Windows, @"HOME=/home/p USERPROFILE=relative APPDATA=/x", "-|-|-|-|-")]
    [InlineData(DataPlatform.MacOs, "HOME=/Users/p",
        "/Users/p/Library/Application Support/Ripsaw|/Users/p/Library/Application Support/Ripsaw|/Users/p/Library/Application Support/Ripsaw|/Users/p/Library/Logs/Ripsaw|/Users/p/Pictures/Ripsaw")]
    public void EachFolderFollowsThePlatformsRuleAndOnlyAbsolutePathsCount(DataPlatform platform, string environment, string expected)
    {
        // The null data directory leaves the decision to the environment and the platform.
        var paths = DataPaths.Resolve(null, Env(environment), platform);
        var actual = string.Join('|', new[] { paths.Config, paths.Data, paths.State, paths.Logs, paths.Screenshots }.Select(p => Show(p) ?? "-"));
        Assert.Equal(expected, actual);
        // Only a result with no folder at all counts as in memory. With just XDG_STATE_HOME=/s,
        // state and logs have a place while the other three are missing, and the flag is false.
        Assert.Equal(expected == "-|-|-|-|-", paths.IsInMemoryOnly);
    }

    /// <summary>
    /// An explicit directory wins over HOME and XDG_STATE_HOME, both of which are set here and
    /// would otherwise send files elsewhere.
    /// </summary>
    [Fact]
    public void The_data_dir_option_holds_every_file_whatever_the_environment()
    {
        var paths = DataPaths.Resolve("some/dir", Env("HOME=/home/p XDG_STATE_HOME=/s"), DataPlatform.Xdg);
        // The option may be relative; it is resolved against the current directory, unlike
        // relative environment values, which are ignored.
        var root = Path.GetFullPath("some/dir");
        Assert.Equal(Path.Combine(root, "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(root, "analytics.jsonl"), paths.AnalyticsFile);
        Assert.Equal(Path.Combine(root, "profile.json"), paths.ProfileFile);
        Assert.All(new[] { paths.Replays, paths.Logs, paths.Screenshots }, p => Assert.StartsWith(root, p, StringComparison.Ordinal));
        Assert.Null(paths.Warning);
    }

    /// <summary>
    /// The cases cover $HOME being expanded, a comment line before the entry, a relative path that
    /// is refused, and a file without a pictures entry. The last two fall back to Pictures under
    /// the home folder.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/p/Bilder/Ripsaw")]
    [InlineData("# comment\nXDG_PICTURES_DIR=\"/media/pics\"", "/media/pics/Ripsaw")]
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"", "/home/p/Pictures/Ripsaw")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", "/home/p/Pictures/Ripsaw")]
    public void The_pictures_folder_comes_from_the_user_dirs_file(string userDirs, string expected)
    {
        File.WriteAllText(Path.Combine(_dir, "user-dirs.dirs"), userDirs + "\n");
        // The file is looked up in the config folder, so XDG_CONFIG_HOME points at the test's
        // folder.
        var paths = DataPaths.Resolve(null, Env($"HOME=/home/p XDG_CONFIG_HOME={_dir}"), DataPlatform.Xdg);
        Assert.Equal(expected, paths.Screenshots);
    }

    [Fact]
    public void With_no_usable_home_the_run_warns_once_and_keeps_settings_in_memory()
    {
        // A relative HOME used by mistake would create folders under the current directory, so its
        // entries are recorded here and compared at the end.
        var cwdBefore = Directory.GetFileSystemEntries(Environment.CurrentDirectory);
        var paths = DataPaths.Resolve(null, Env("HOME=relative"), DataPlatform.Xdg);
        using var runtime = new Runtime(new RuntimeOptions { Headless = true, Paths = paths });
        runtime.Settings.SetInt("Sound", 0);
        // An explicit save with nowhere to write must neither throw nor add a second warning.
        runtime.Settings.Save();

        Assert.True(runtime.Settings.IsInMemoryOnly);
        Assert.Equal(0, runtime.Settings.GetInt("Sound", 1));
        var warning = Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("kept for this run only", warning.Message, StringComparison.Ordinal);
        Assert.Equal(cwdBefore, Directory.GetFileSystemEntries(Environment.CurrentDirectory));
    }
}
