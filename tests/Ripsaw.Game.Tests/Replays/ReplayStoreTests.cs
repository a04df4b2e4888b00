/*
 * Checks how replays are written to a real folder: numbering, the limit on files kept, and what a
 * failed write gives back. WriteFile does the disk work and returns either a path or a problem;
 * the problem is then passed to Report, which decides whether to log a warning.
 */
using Replays;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Replays;

public class ReplayStoreTests
{
    [Fact]
    public void The_store_keeps_the_last_twenty_files_whole_and_warns_once_while_its_folder_cannot_be_used()
    {
        using var t = new TestRuntime();
        var folder = Path.Combine(t.DataDirectory, "replays-under-test");
        // Two writes beyond the limit push out numbers 1 and 2, so 3 to 22 remain and the newest
        // file starts with byte 22.
        for (var i = 1; i <= ReplayStore.Kept + 2; i++)
        {
            var path = ReplayStore.WriteFile(folder, [(byte)i, 1, 2, 3], out var problem);
            Assert.Null(problem);
            Assert.Equal(Path.Combine(folder, $"match-{i:D6}.rsreplay"), path);
        }
        var kept = ReplayStore.Numbered(folder);
        Assert.Equal(Enumerable.Range(3, ReplayStore.Kept), kept.Select(k => k.Number));
        Assert.Equal([(byte)22, 1, 2, 3], File.ReadAllBytes(kept[^1].Path));
        // Nothing half-written is left behind.
        Assert.Equal(ReplayStore.Kept, Directory.GetFiles(folder).Length);

        // A folder that is a file: no path, a reason, and the store warns once until a write works again.
        var blocked = Path.Combine(t.DataDirectory, "a-file");
        File.WriteAllText(blocked, "");
        var store = new ReplayStore(t.Runtime);
        for (var i = 0; i < 2; i++)
        {
            Assert.Null(ReplayStore.WriteFile(blocked, [1], out var problem));
            Assert.NotNull(problem);
            store.Report(blocked, problem);
        }
        // A null problem means the write worked and re-arms the warning: the two failures above
        // log one, "again" logs the second.
        store.Report(folder, null);
        store.Report(blocked, "again");
        Assert.Equal(2, t.Runtime.Log.Count(LogLevel.Warning));
    }
}
