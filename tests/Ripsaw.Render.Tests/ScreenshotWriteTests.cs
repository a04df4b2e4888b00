/*
 * Checks ScreenshotFile.Write against the real file system, where null means the bytes were stored
 * and a string describes the failure. Every test instance works in a fresh temp folder that
 * Dispose removes.
 */
using Ripsaw.Render.Hosting;

namespace Ripsaw.Render.Tests;

public sealed class ScreenshotWriteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotWriteTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_picture_replaces_the_old_one_whole_and_leaves_nothing_beside_it()
    {
        var target = Path.Combine(_dir, "shot.png");
        File.WriteAllText(target, "old");
        // The cast wraps every 256 values, so 5000 bytes repeat 0 to 255 and far outgrow the three
        // bytes of "old".
        var png = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();

        Assert.Null(ScreenshotFile.Write(target, png));
        Assert.Equal(png, File.ReadAllBytes(target));
        // Listing the whole folder also catches a temporary file left behind.
        Assert.Equal([target], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_device_that_takes_nothing_is_a_failure()
    {
        if (!File.Exists("/dev/full")) return;
        var problem = ScreenshotFile.Write("/dev/full", new byte[100]);
        Assert.NotNull(problem);
        Assert.StartsWith("Cannot save the screenshot to /dev/full: ", problem, StringComparison.Ordinal);
    }
}
