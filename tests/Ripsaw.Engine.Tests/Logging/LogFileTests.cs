/*
 * Checks the log files that LogFile.Attach writes for a Runtime: what goes into one, how older
 * ones are renamed and dropped, and what happens when the folder cannot be made. The tests work on
 * real files in a temporary folder that Dispose deletes after each test.
 */
using Ripsaw.Engine.Logging;

namespace Ripsaw.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// The process id keeps test processes running at the same time out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-logs-" + Environment.ProcessId + "-" + Environment.TickCount64);

    public void Dispose()
    {
        // Directory.Delete throws if the folder is missing, as it is when a test fails before
        // making it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static string Read(string path)
    {
        // The log is still open for writing when it is read, so the reader has to allow other
        // writers or Windows refuses to open it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Each_run_writes_its_own_file_from_its_first_entry_and_the_last_runs_are_kept()
    {
        var logs = Path.Combine(_dir, "logs");
        // The names below amount to five kept runs, so this makes seven: run 7 is in ripsaw.log,
        // run 6 in ripsaw.1.log and run 3 in ripsaw.4.log, while runs 1 and 2 are gone.
        for (var run = 1; run <= LogFile.KeptRuns + 2; run++)
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir });
            // Logged before Attach, yet expected in the file: entries the runtime already holds
            // must be written too.
            runtime.Log.Info($"before the file, run {run}");
            using var file = LogFile.Attach(runtime, logs, $"header of run {run}")!;
            runtime.Log.Warning($"after the file, run {run}");
            var text = Read(file.Path);
            Assert.StartsWith($"header of run {run}\n", text, StringComparison.Ordinal);
            Assert.Contains($"[Info] before the file, run {run}\n", text, StringComparison.Ordinal);
            Assert.Contains($"[Warning] after the file, run {run}\n", text, StringComparison.Ordinal);
        }
        var kept = Directory.GetFiles(logs).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["ripsaw.1.log", "ripsaw.2.log", "ripsaw.3.log", "ripsaw.4.log", "ripsaw.log"], kept);
        Assert.StartsWith($"header of run {LogFile.KeptRuns + 1}", Read(Path.Combine(logs, "ripsaw.1.log")), StringComparison.Ordinal);
        Assert.StartsWith("header of run 3", Read(Path.Combine(logs, "ripsaw.4.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_costs_one_warning_and_nothing_is_written()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "logs");
        // A file under the folder's name makes creating the folder fail.
        File.WriteAllText(blocker, "a file where the folder should be");
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir });
        var before = runtime.Log.Count(LogLevel.Warning);

        Assert.Null(LogFile.Attach(runtime, blocker, "header"));
        Assert.Null(LogFile.Attach(runtime, null, "header"));

        // Both calls together add one warning.
        Assert.Equal(before + 1, runtime.Log.Count(LogLevel.Warning));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }
}
