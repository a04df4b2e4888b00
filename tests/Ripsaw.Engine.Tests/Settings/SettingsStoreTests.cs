/*
 * Checks how settings survive between runs of the engine, using real files in a folder of the
 * test's own. A typical test starts a runtime on that folder, changes values through its settings,
 * and then either reads the file directly or starts a second runtime on the same folder to see
 * what was kept. Files written before the runtime starts play the part of damaged or odd input.
 * The warning count in the runtime's log is part of the contract as much as the values are. Where
 * two runs follow each other in the write-and-read tests, the first is disposed before the second
 * starts.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Settings;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives every case an
    /// empty folder, and cases cannot see one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-settings-tests", Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Runs after the test method has returned, when the runtimes held by its using declarations
    /// are already disposed. The delete is recursive because tests leave settings files and kept
    /// copies behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private string SettingsFile => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// Three runs share one folder: the first stores Sound = 0, the second starts with
    /// ResetSettings, the third starts normally and shows what the reset run left on disk.
    /// </summary>
    [Fact]
    public void Reset_starts_from_defaults_and_keeps_the_old_file_aside()
    {
        using (var first = new TestRuntime(dataDirectory: _dir)) first.Runtime.Settings.SetInt("Sound", 0);

        using (var reset = new Runtime(new RuntimeOptions { DataDirectory = _dir, Headless = true, ResetSettings = true }))
        {
            using var errors = new ErrorWatch(reset);
            // The fallback 1 differs from the stored 0, so getting 1 proves the old value was not
            // loaded.
            Assert.Equal(1, reset.Settings.GetInt("Sound", 1));
            Assert.Empty(reset.Settings.Values);
            reset.Settings.SetInt("Vibro", 0);
            // A requested reset is not a problem to report, unlike a corrupt file, which costs one
            // warning.
            Assert.Equal(0, reset.Log.Count(LogLevel.Warning));
        }

        // The kept copy has a suffix after .old-, hence the pattern. Assert.Single also returns
        // the one match, so the next line can check that the old value is still in it.
        var kept = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".old-*"));
        Assert.Contains("\"Sound\": 0", File.ReadAllText(kept));
        using var next = new TestRuntime(dataDirectory: _dir);
        // Sound stays gone after a normal start, while Vibro gives the 0 saved by the reset run
        // and not the fallback 1. The reset therefore happens once and does not block later
        // saving.
        Assert.Equal(1, next.Runtime.Settings.GetInt("Sound", 1));
        Assert.Equal(0, next.Runtime.Settings.GetInt("Vibro", 1));
    }

    [Fact]
    public void Values_written_in_one_run_are_read_in_the_next()
    {
        using (var first = new TestRuntime(dataDirectory: _dir))
        {
            var settings = first.Runtime.Settings;
            // Reading with a fallback must not store it: the key is still absent on the next line.
            Assert.Equal(1, settings.GetInt("Sound", 1));
            Assert.False(settings.HasKey("Sound"));
            settings.SetInt("Sound", 0);
            settings.SetInt("Scene", 1);
            settings.SetInt("Load", -42);
            // Set and then deleted, so the next run must not find the key although it was once
            // written.
            settings.SetInt("Vibro", 1);
            settings.DeleteKey("Vibro");
        }

        using var second = new TestRuntime(dataDirectory: _dir);
        var again = second.Runtime.Settings;
        Assert.Equal(0, again.GetInt("Sound", 1));
        Assert.Equal(1, again.GetInt("Scene", 0));
        Assert.Equal(-42, again.GetInt("Load", 0));
        Assert.True(again.HasKey("Scene"));
        // HasKey is the real check for the deletion. The deleted value and the fallback below are
        // both 1, so GetInt alone could not tell them apart.
        Assert.False(again.HasKey("Vibro"));
        Assert.Equal(1, again.GetInt("Vibro", 1));
        Assert.Equal(0, second.Runtime.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Every_change_reaches_the_file_at_once_with_no_temporary_file_left()
    {
        using var test = new TestRuntime(dataDirectory: _dir);
        var settings = test.Runtime.Settings;
        // Starting a runtime on an empty folder writes nothing; the file appears with the first
        // change.
        Assert.False(File.Exists(SettingsFile));

        settings.SetInt("gamesPlayedSaveName", 3);

        Assert.Contains("\"gamesPlayedSaveName\": 3", File.ReadAllText(SettingsFile));
        // Comparing the whole folder listing catches a leftover temporary file under any name.
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        settings.SetInt("gamesPlayedSaveName", 4);
        Assert.Contains("\"gamesPlayedSaveName\": 4", File.ReadAllText(SettingsFile));
    }

    /// <summary>
    /// Save skips the write only while the file is still as the store left it. Both an edit and a
    /// deletion from outside have to be noticed, and the values in memory win.
    /// </summary>
    [Fact]
    public void A_save_right_after_a_changes_own_write_leaves_the_file_alone_but_restores_one_changed_since()
    {
        using var test = new TestRuntime(dataDirectory: _dir);
        var settings = test.Runtime.Settings;
        settings.SetInt("GameScene", 1);
        var written = File.GetLastWriteTimeUtc(SettingsFile);

        settings.Save();
        // An unchanged timestamp stands for "not written again".
        Assert.Equal(written, File.GetLastWriteTimeUtc(SettingsFile));

        // Replaces the content behind the store's back; no setting has changed in memory, so only
        // a look at the file can reveal it.
        File.WriteAllText(SettingsFile, "{}");
        settings.Save();
        Assert.Contains("\"GameScene\": 1", File.ReadAllText(SettingsFile));
        File.Delete(SettingsFile);
        settings.Save();
        Assert.True(File.Exists(SettingsFile));
    }

    /// <summary>
    /// With no file present, Save creates one even for an empty store, and the next run reads it
    /// back as empty.
    /// </summary>
    [Fact]
    public void Explicit_save_writes_the_file_even_with_nothing_changed()
    {
        using var test = new TestRuntime(dataDirectory: _dir);

        test.Runtime.Settings.Save();

        Assert.True(File.Exists(SettingsFile));
        using var next = new TestRuntime(dataDirectory: _dir);
        Assert.Empty(next.Runtime.Settings.Values);
    }

    /// <summary>
    /// The cases are a cut-off object, plain text, valid JSON whose root is an array or a string,
    /// an empty file, a lone byte order mark, and two marks before an object. One leading mark is
    /// accepted elsewhere in these tests, but a second one makes the file corrupt.
    /// </summary>
    [Theory]
    [InlineData("{ \"Sound\": 0, ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"Sound\"")]
    [InlineData("")]
    [InlineData("\uFEFF")]
    [InlineData("\uFEFF\uFEFF{}")]
    public void Corrupt_file_gives_defaults_one_warning_and_is_kept_aside(string content)
    {
        // WriteAllText without an encoding writes UTF-8 with no byte order mark, so the only marks
        // in the file are those in the content itself.
        File.WriteAllText(SettingsFile, content);
        using var test = new TestRuntime(dataDirectory: _dir);

        var settings = test.Runtime.Settings;
        Assert.Equal(1, settings.GetInt("Sound", 1));
        Assert.Empty(settings.Values);
        Assert.Equal(1, test.Runtime.Log.Count(LogLevel.Warning));

        var kept = Directory.GetFiles(_dir, SettingsStore.FileName + ".bad-*");
        Assert.Single(kept);
        // Compared as bytes, because reading as text would swallow a leading byte order mark and
        // hide a difference.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(kept[0]));
        // The bad file is moved away, not copied, and no replacement is written until a value
        // changes.
        Assert.False(File.Exists(SettingsFile));

        settings.SetInt("Sound", 0);
        using var next = new TestRuntime(dataDirectory: _dir);
        Assert.Equal(0, next.Runtime.Settings.GetInt("Sound", 1));
        Assert.Equal(0, next.Runtime.Log.Count(LogLevel.Warning));
        // Still one kept copy: the second start read the good file written by SetInt and had
        // nothing to set aside.
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".bad-*"));
    }

    /// <summary>
    /// Latin-1 turns each character up to FF into the byte of the same number, which lets a string
    /// spell out invalid UTF-8. FF never occurs in UTF-8, C3 needs a continuation byte but meets a
    /// quote, and ED A0 80 would encode a surrogate.
    /// </summary>
    [Theory]
    [InlineData("{ \"So\xFFnd\": 0 }")]
    [InlineData("{ \"Sound\": 0, \"Name\": \"\xC3\" }")]
    [InlineData("{ \"Sound\": 0, \"Name\": \"\xED\xA0\x80\" }")]
    public void A_file_with_broken_utf8_is_corrupt_and_kept_aside(string latin1)
    {
        var bytes = System.Text.Encoding.Latin1.GetBytes(latin1);
        File.WriteAllBytes(SettingsFile, bytes);
        using var test = new TestRuntime(dataDirectory: _dir);

        // The last two cases hold a well-formed Sound entry, yet nothing is loaded: broken
        // encoding rejects the whole file, not just the value it sits in.
        Assert.Empty(test.Runtime.Settings.Values);
        Assert.Equal(1, test.Runtime.Log.Count(LogLevel.Warning));
        var kept = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".bad-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
    }

    [Fact]
    public void Unwritable_directory_logs_one_warning_and_keeps_values_in_memory()
    {
        // A plain file stands where the data directory should be, so nothing can be created
        // beneath that path, whatever rights the test runs with.
        var blocker = Path.Combine(_dir, "not-a-directory");
        File.WriteAllText(blocker, "");
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = blocker, Headless = true });
        using var errors = new ErrorWatch(runtime);
        var settings = runtime.Settings;

        settings.SetInt("Sound", 0);
        settings.SetInt("Vibro", 0);

        Assert.Equal(0, settings.GetInt("Sound", 1));
        // Two changes mean two failed writes but a single warning, so a game that saves often does
        // not flood its log.
        Assert.Equal(1, runtime.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Mixes queued background writes with immediate ones over twenty rounds. An older background
    /// write that landed after a newer immediate save would put stale values back in the file.
    /// </summary>
    [Fact]
    public void Background_writes_keep_their_order_with_the_saves_made_between_them()
    {
        using var test = new TestRuntime(dataDirectory: _dir);
        var settings = test.Runtime.Settings;

        for (var round = 1; round <= 20; round++)
        {
            settings.SetIntWithoutSaving("gamesPlayedSaveName", round);
            settings.SaveInBackground();
            // A change saved at once while the background write may still be under way.
            settings.SetInt("Sound", round % 2);
        }
        settings.SetIntWithoutSaving("gamesPlayedSaveName", 99);
        settings.SaveInBackground();

        // Returns true once the background work is finished; the 30 seconds are only a limit for a
        // stuck write.
        Assert.True(settings.WaitForBackgroundWrite(TimeSpan.FromSeconds(30)));
        Assert.False(settings.HasUnsavedChange);
        var text = File.ReadAllText(SettingsFile);
        Assert.Contains("\"gamesPlayedSaveName\": 99", text);
        // The last round sets Sound to 20 % 2 = 0, so a 1 here would mean that an earlier write
        // had won.
        Assert.Contains("\"Sound\": 0", text);
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(0, test.Runtime.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_background_write_that_fails_is_logged_once_on_the_games_own_thread()
    {
        var blocker = Path.Combine(_dir, "not-a-directory");
        File.WriteAllText(blocker, "");
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = blocker, Headless = true });
        var settings = runtime.Settings;

        settings.SetIntWithoutSaving("gamesPlayedSaveName", 1);
        settings.SaveInBackground();
        // The wait reports that the write has ended, not that it succeeded: it returns true
        // although this one failed.
        Assert.True(settings.WaitForBackgroundWrite(TimeSpan.FromSeconds(30)));
        // Nothing is logged yet. The failure is held until RunFrame, which reports it on the
        // thread that runs the game.
        Assert.Equal(0, runtime.Log.Count(LogLevel.Warning));
        runtime.RunFrame(1f / 60f);
        settings.SetIntWithoutSaving("gamesPlayedSaveName", 2);
        settings.SaveInBackground();
        Assert.True(settings.WaitForBackgroundWrite(TimeSpan.FromSeconds(30)));
        runtime.RunFrame(1f / 60f);

        var warning = Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("Settings could not be written", warning.Message, StringComparison.Ordinal);
        Assert.Equal(2, settings.GetInt("gamesPlayedSaveName"));
        // After failed writes the change still counts as unsaved, and the value above remains
        // readable from memory.
        Assert.True(settings.HasUnsavedChange);
    }

    /// <summary>
    /// Each case has a good Scene beside one or more bad values: text, a fraction, a number beyond
    /// the int maximum of 2147483647, null and an object. The second parameter is the piece of the
    /// warning that must name the dropped entries; two bad values share one warning.
    /// </summary>
    [Theory]
    [InlineData("{ \"Sound\": \"off\", \"Scene\": 1 }", "'Sound' = \"off\"")]
    [InlineData("{ \"Sound\": 1.5, \"Scene\": 1 }", "'Sound' = 1.5")]
    [InlineData("{ \"Sound\": 99999999999, \"Scene\": 1, \"Load\": null }", "'Sound' = 99999999999, 'Load' = null")]
    [InlineData("{ \"Scene\": 1, \"Sound\": { \"on\": true } }", "'Sound' = {")]
    public void Values_that_are_not_whole_numbers_are_dropped_with_one_warning_and_the_rest_kept(string content, string named)
    {
        File.WriteAllText(SettingsFile, content);
        using var test = new TestRuntime(dataDirectory: _dir);

        var settings = test.Runtime.Settings;
        Assert.Equal(1, settings.GetInt("Scene"));
        Assert.False(settings.HasKey("Sound"));
        var warning = Assert.Single(test.Runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(named, warning.Message, StringComparison.Ordinal);
        // The file is valid JSON with an object at its root, so it is not treated as corrupt and
        // no copy is set aside.
        Assert.Empty(Directory.GetFiles(_dir, SettingsStore.FileName + ".bad-*"));
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_a_good_file_is_accepted()
    {
        File.WriteAllText(SettingsFile, "{ \"Sound\": 0 }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Guards the test's own setup: EF is the first byte of the UTF-8 mark, and without it the
        // test would prove nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(SettingsFile)[0]);
        using var test = new TestRuntime(dataDirectory: _dir);

        Assert.Equal(0, test.Runtime.Settings.GetInt("Sound", 1));
        Assert.Equal(0, test.Runtime.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Settings_are_read_when_the_runtime_starts_not_at_first_use()
    {
        File.WriteAllText(SettingsFile, "{ \"Sound\": 0, \"Load\": \"x\" }");
        using var test = new TestRuntime(dataDirectory: _dir);
        // The warning about the bad value is there before anything asked for a setting.
        Assert.Equal(1, test.Runtime.Log.Count(LogLevel.Warning));
        // With the file gone before the first read, the 0 below can only come from what was loaded
        // at startup.
        File.Delete(SettingsFile);
        Assert.Equal(0, test.Runtime.Settings.GetInt("Sound", 1));
    }
}
