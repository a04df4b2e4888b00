/*
 * Runs the game as a child process with bad arguments, damaged content, unwritable screenshot
 * targets or unusable displays, and judges it by its exit code and its text streams. Code 2 stands
 * for a refused command line, 1 for a failure met while starting or saving, and 0 for the runs
 * that must succeed. Each run gets its files from a temp folder that belongs to the test instance,
 * which keeps the tests apart and lets Dispose clear up everything at once. Most failure cases
 * finish in AssertNoStackTrace.
 */
namespace Ripsaw.Render.Tests;

/// <summary>The game started with bad input ends with a one-line message and an error exit, never a stack trace.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupFailureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-start-" + Guid.NewGuid().ToString("N"));

    public StartupFailureTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("99")]
    [InlineData("-1")]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes(string scene)
    {
        var run = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", _dir, "--scene", scene]);
        // The whole run is passed as the assertion message, so a wrong exit code shows what the
        // game printed.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"--scene {scene} is not a scene", run.Errors, StringComparison.Ordinal);
        // One entry of the scene list is enough to show that the list was printed along with the
        // refusal.
        Assert.Contains("0 (Startup)", run.Errors, StringComparison.Ordinal);
        AssertNoStackTrace(run);
    }

    /// <summary>
    /// The cases are an unknown option, a stray word, an oversized window and a screenshot request
    /// without the --frames that the successful screenshot test passes.
    /// </summary>
    [Theory]
    [InlineData("-x")]
    [InlineData("stray")]
    [InlineData("--size", "100000x100000")]
    [InlineData("--screenshot", "a.png")]
    public void A_bad_command_line_exits_2_with_the_usage(params string[] args)
    {
        var run = GameProcess.Run(args);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("Usage: Ripsaw", run.Errors, StringComparison.Ordinal);
        AssertNoStackTrace(run);
    }

    [Fact]
    public void A_damaged_town_file_stops_the_headless_game_with_one_line_naming_its_full_path()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A copy of the game (hard links, so nothing is copied) whose town file is damaged.
        var game = Path.Combine(_dir, "game");
        using (var copy = System.Diagnostics.Process.Start("cp", ["-al", AppContext.BaseDirectory.TrimEnd('/'), game])) copy.WaitForExit();
        var town = Path.Combine(game, "content", "town-placements.json");
        // The file must be deleted before it is written. The copy shares its data with the real
        // build output through hard links, so writing in place would damage the town file that
        // other tests use, while deleting only drops this folder's link.
        File.Delete(town);
        // The JSON is well formed and only the scale is bad: its middle component is -1. The
        // failure therefore comes from checking the values and not from parsing.
        File.WriteAllText(town, """{"SpawnItems": [{"TemplateObject": "Grass Tuft#0", "TransformStatuses": [{"Position": [1, 0, 2], "Rotation": [0, 0, 0, 1], "LocalScale": [1, -1, 1]}]}]}""");

        var run = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", _dir], gameDll: Path.Combine(game, "Ripsaw.dll"));

        Assert.True(run.ExitCode == 1, run.ToString());
        // Both streams are searched together, so the file name may appear on one line in total,
        // whichever stream carries it.
        var line = Assert.Single((run.Output + run.Errors).Split('\n'), l => l.Contains("town-placements.json", StringComparison.Ordinal));
        Assert.Contains(town + ": ", line, StringComparison.Ordinal);
        Assert.Contains("LocalScale has a zero or negative component", line, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_screenshot_the_disk_does_not_take_exits_1_with_one_line()
    {
        if (!File.Exists("/dev/full")) return;
        var shot = Path.Combine(_dir, "shot.png");
        // On Linux /dev/full can be opened, but every write to it fails as if the disk were full.
        // Going through a link gives the game an ordinary .png path, and the message must name
        // that path and not the device.
        File.CreateSymbolicLink(shot, "/dev/full");
        var run = GameProcess.Run(["--frames", "2", "--data-dir", _dir, "--screenshot", shot]);
        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.StartsWith($"Cannot save the screenshot to {shot}: ", line, StringComparison.Ordinal);
        AssertNoStackTrace(run);
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_is_an_error_before_the_window_opens()
    {
        // A plain file where a folder should be stands in for a folder that cannot be made (the tests may run as root).
        var notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "x");
        // Each target fails for a different reason: /proc takes no new files, even from root; a
        // plain file is used as the parent folder; a folder would have to be made beneath that
        // plain file; and the target itself is an existing folder.
        var targets = new[]
        {
            "/proc/ripsaw-shot.png",
            Path.Combine(notAFolder, "shot.png"),
            Path.Combine(notAFolder, "missing", "shot.png"),
            Path.Combine(_dir, "folder.png"),
        };
        Directory.CreateDirectory(targets[3]);
        foreach (var target in targets)
        {
            var run = GameProcess.Run(["--frames", "2", "--data-dir", _dir, "--screenshot", target]);
            // The target is part of the message because the loop would otherwise not show which of
            // the four failed.
            Assert.True(run.ExitCode == 1, $"{target}: {run}");
            Assert.Contains("Cannot save the screenshot", run.Errors, StringComparison.Ordinal);
            AssertNoStackTrace(run);
        }
    }

    [DisplayFact]
    public void A_screenshot_into_a_new_folder_is_written()
    {
        // Neither "new" nor "deeper" exists yet, so the game has to create both levels before it
        // can save.
        var target = Path.Combine(_dir, "new", "deeper", "shot.png");
        var run = GameProcess.Run(["--frames", "3", "--data-dir", _dir, "--screenshot", target, "--size", "180x320"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The size check only rules out an empty or cut-off file; the picture itself is not
        // examined.
        Assert.True(new FileInfo(target).Length > 100);
    }

    [Fact]
    public void A_display_that_cannot_be_opened_is_an_error_not_a_crash()
    {
        // The high display number is one that no X server is expected to be using.
        var run = GameProcess.Run(["--frames", "2", "--data-dir", _dir], new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("Cannot open the X display :987", run.Errors, StringComparison.Ordinal);
        AssertNoStackTrace(run);
    }

    /// <summary>A server that answers but refuses this client (no cookie) used to make the window layer crash the process.</summary>
    [DisplayFact]
    public void A_display_that_refuses_the_game_is_an_error_not_a_crash()
    {
        var noCookie = Path.Combine(_dir, "empty-xauthority");
        // An empty authority file holds no cookie, so the client has nothing to show the server,
        // although DISPLAY still points to a working one.
        File.WriteAllBytes(noCookie, []);
        var run = GameProcess.Run(["--frames", "2", "--data-dir", _dir], new Dictionary<string, string?> { ["XAUTHORITY"] = noCookie });
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("refused the connection", run.Errors, StringComparison.Ordinal);
        AssertNoStackTrace(run);
    }

    /// <summary>
    /// No --data-dir is passed here, so the game must find a settings folder from HOME. An absolute
    /// home that does not exist yet is created and used; a relative or empty one gives no usable
    /// place, so the run still succeeds but reports that settings last for this run only.
    /// </summary>
    [Theory]
    [InlineData("missing-home", true)]
    [InlineData("relative-home", false)]
    [InlineData("", false)]
    public void Settings_never_land_in_the_current_folder(string home, bool absolute)
    {
        var cwd = Path.Combine(_dir, "cwd");
        Directory.CreateDirectory(cwd);
        if (absolute) home = Path.Combine(_dir, home);
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null };

        var run = GameProcess.Run(["--headless", "--frames", "3"], env, workingDirectory: cwd);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The listing includes folders, so a relative home created under the working directory
        // would fail here too.
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        if (absolute) Assert.True(File.Exists(Path.Combine(home, ".config", "ripsaw", "settings.json")), run.ToString());
        else Assert.Contains("kept for this run only", run.Errors, StringComparison.Ordinal);
    }

    private static void AssertNoStackTrace(GameProcess run)
    {
        // .NET starts each stack frame line with this indented "at", so its absence from the error
        // stream means that no trace was printed there.
        Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Errors, StringComparison.Ordinal);
    }
}
