/*
 * Puts the settings store in front of awkward file systems: files that are not regular or too
 * large, symbolic links, leftover temporary files and two runtimes sharing one directory. Each
 * test prepares a fresh directory, starts a TestRuntime on it so that the store loads from there,
 * changes a value through SetInt and then looks at the directory and the JSON itself. Saving
 * happens within SetInt, so the file can be read while the runtime is still open. The tests rely
 * on Linux features such as FIFOs, /dev/zero and Unix file modes.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Ripsaw.Engine;
using Ripsaw.Engine.Settings;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Settings;

/// <summary>The settings file against odd files, links, leftovers of killed games and two games at once.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class SettingsFileSafetyTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case a directory of its own, since xUnit creates a new
    /// instance of the class per case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-settings-safety", Guid.NewGuid().ToString("N"));

    public SettingsFileSafetyTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Deleting recursively removes symbolic links themselves and does not follow them to their
    /// targets.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private string SettingsFile => Path.Combine(_dir, SettingsStore.FileName);

    public static TheoryData<string> OddFiles => new() { "fifo", "folder", "endless", "oversized" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task A_file_that_is_not_a_small_regular_file_is_refused_unread_and_kept_aside(string kind)
    {
        switch (kind)
        {
            case "fifo":
                // C# has no octal literals: 0x1A4 is mode 644. mkfifo returns 0 on success.
                Assert.Equal(0, MakeFifo(SettingsFile, 0x1A4));
                break;
            case "folder":
                Directory.CreateDirectory(SettingsFile);
                break;
            case "endless":
                File.CreateSymbolicLink(SettingsFile, "/dev/zero");
                break;
            case "oversized":
                // The digits alone already fill the allowed size, so the text around them pushes
                // the file over the limit while it remains well-formed JSON.
                File.WriteAllText(SettingsFile, "{ \"Sound\": 0, \"pad\": " + new string('1', SettingsStore.MaxFileBytes) + " }");
                break;
        }

        // Opening a FIFO or reading /dev/zero would never return: give up on the test rather than hang the suite.
        var start = Task.Run(() =>
        {
            using var test = new TestRuntime(dataDirectory: _dir);
            test.Runtime.Settings.SetInt("Sound", 0);
            // Copied into a list and a number here, because the runtime is disposed when the
            // lambda returns.
            return (Warnings: test.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).ToList(),
                Values: test.Runtime.Settings.Values.Count);
        });
        var (warnings, values) = await start.WaitAsync(TimeSpan.FromSeconds(20));

        var warning = Assert.Single(warnings);
        Assert.Contains(kind == "oversized" ? "larger than" : "not a regular file", warning.Message, StringComparison.Ordinal);
        // Looks for entries and not just files, because in the folder case it is a directory that
        // was moved aside.
        Assert.Single(Directory.GetFileSystemEntries(_dir, SettingsStore.FileName + ".bad-*"));
        // Only the value set by the test may be present; anything more would have been read from
        // the refused file.
        Assert.Equal(1, values);
        Assert.Equal(0, ReadFile(SettingsFile)["Sound"]);
    }

    [Fact]
    public void A_symlinked_file_is_written_through_to_its_target_and_stays_a_link()
    {
        var elsewhere = Path.Combine(_dir, "dotfiles");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "ripsaw.json");
        File.WriteAllText(target, "{ \"Sound\": 0 }");
        const UnixFileMode privateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.SetUnixFileMode(target, privateFile);
        // The link is relative, so it resolves against the directory the link is in and not the
        // working directory.
        File.CreateSymbolicLink(SettingsFile, Path.Combine("dotfiles", "ripsaw.json"));

        using (var test = new TestRuntime(dataDirectory: _dir))
        {
            Assert.Equal(0, test.Runtime.Settings.GetInt("Sound", 1));
            test.Runtime.Settings.SetInt("Scene", 1);
        }

        // Replacing the path by a rename would turn the link into a plain file. The store has to
        // write at the target instead, keep its private mode and leave no temporary file beside
        // it.
        Assert.NotNull(new FileInfo(SettingsFile).LinkTarget);
        Assert.Equal(new Dictionary<string, int> { ["Scene"] = 1, ["Sound"] = 0 }, ReadFile(target));
        Assert.Equal(privateFile, File.GetUnixFileMode(target));
        Assert.Equal(new[] { "ripsaw.json" }, Directory.GetFiles(elsewhere).Select(Path.GetFileName));
    }

    [Fact]
    public void A_dangling_symlink_gets_its_target_created()
    {
        var target = Path.Combine(_dir, "real.json");
        File.CreateSymbolicLink(SettingsFile, target);

        using var test = new TestRuntime(dataDirectory: _dir);
        test.Runtime.Settings.SetInt("Sound", 0);

        Assert.Equal(0, test.Runtime.Log.Count(LogLevel.Warning));
        // A missing target counts as a first start, not as a damaged file: no warning, and the
        // save creates the target behind the link.
        Assert.NotNull(new FileInfo(SettingsFile).LinkTarget);
        Assert.Equal(0, ReadFile(target)["Sound"]);
    }

    [Fact]
    public void Temporary_files_left_by_killed_games_are_removed_at_start_and_live_ones_kept()
    {
        var self = Environment.ProcessId;
        string Temp(string suffix) => Path.Combine(_dir, SettingsStore.FileName + suffix);
        // Linux does not hand out process ids this high, so the writer cannot be running. The file
        // is fresh, which means it must go because of the id and not its age.
        var deadWriter = Temp($".tmp-{int.MaxValue}-1f2e");
        var oldWrite = Temp($".tmp-{self}-aaaa");
        var oldFixedName = Temp(".tmp");
        // Carries the id of a running process and is fresh, so it could be a save in progress and
        // has to stay. The one with the same id but five minutes old is removed.
        var liveWrite = Temp($".tmp-{self}-bbbb");
        // Resembles a temporary name but does not begin with the settings file's name, so cleaning
        // up must leave it alone.
        var unrelated = Path.Combine(_dir, "notes.tmp-1-2");
        foreach (var f in new[] { deadWriter, oldWrite, oldFixedName, liveWrite, unrelated }) File.WriteAllText(f, "");
        File.SetLastWriteTimeUtc(oldWrite, DateTime.UtcNow.AddMinutes(-5));
        File.SetLastWriteTimeUtc(oldFixedName, DateTime.UtcNow.AddMinutes(-5));

        using var test = new TestRuntime(dataDirectory: _dir);

        Assert.Equal(new[] { liveWrite, unrelated }.Order(), Directory.GetFiles(_dir).Order());
    }

    [Fact]
    public async Task Two_games_writing_at_once_never_leave_a_broken_file_or_a_failed_save()
    {
        const int writes = 150;
        // Both runtimes start before any file exists, so neither store loads the other's key. Each
        // save then holds a single key, and the reader can treat any other count as broken.
        using var a = new TestRuntime(dataDirectory: _dir);
        using var b = new TestRuntime(dataDirectory: _dir);
        var broken = 0;
        var done = 0;
        var reader = Task.Run(() =>
        {
            // Reads without pause until both writers have reported that they are finished, to
            // catch the file in the middle of a replacement.
            while (Volatile.Read(ref done) < 2)
            {
                try
                {
                    if (ReadFile(SettingsFile).Count != 1) broken++;
                }
                catch (FileNotFoundException)
                {
                    // Before the first rename there is no file yet.
                }
                catch (JsonException)
                {
                    broken++;
                }
            }
        });
        Task Writer(SettingsStore store, string key) => Task.Run(() =>
        {
            for (var i = 1; i <= writes; i++) store.SetInt(key, i);
            Interlocked.Increment(ref done);
        });

        await Task.WhenAll(Writer(a.Runtime.Settings, "A"), Writer(b.Runtime.Settings, "B"), reader);

        Assert.Equal(0, broken);
        Assert.Equal(0, a.Runtime.Log.Count(LogLevel.Warning) + b.Runtime.Log.Count(LogLevel.Warning));
        var last = ReadFile(SettingsFile);
        // The last writer wins as a whole: the file holds A or B with 150, never a mix. Which of
        // them it is depends on timing, so both are accepted.
        Assert.True(last.SequenceEqual([new("A", writes)]) || last.SequenceEqual([new("B", writes)]), string.Join(",", last));
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Parses the file without going through the store, so the tests see what is really on disk;
    /// incomplete JSON throws JsonException.
    /// </summary>
    private static Dictionary<string, int> ReadFile(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(path))!;

    /// <summary>
    /// The marshalling code for LibraryImport is generated at build time, which is why both the
    /// method and the class are partial.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);
}
