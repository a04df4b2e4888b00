/*
 * Tests FontLocator against lookup tools that misbehave. Tool writes each one as a small shell
 * script in the test's temporary folder, and the tests compare the answer of Lookup or the list
 * from Candidates with what should remain. ShippedFolder is null throughout, so only the tool and
 * the Known lists can supply files.
 */
using System.Runtime.Versioning;
using Ripsaw.Render.Ui;

namespace Ripsaw.Render.Tests;

/// <summary>The font lookup tool is asked with a time limit that holds whatever the tool does.</summary>
[SupportedOSPlatform("linux")]
public sealed class FontLocatorTests : IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-fontlookup-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The first script prints nothing for 25 seconds. The second answers and exits, but its
    /// background sleep inherits the output and holds it open. The third prints without end.
    /// </summary>
    [Theory]
    [InlineData("exec sleep 25")]
    [InlineData("sleep 25 &\necho " + DejaVu)]
    [InlineData("yes /not/a/font.ttf")]
    public async Task A_tool_that_hangs_or_keeps_its_output_open_is_stopped_at_the_time_limit(string script)
    {
        var locator = new FontLocator { ShippedFolder = null, LookupTool = Tool(script), Timeout = TimeSpan.FromMilliseconds(300), KnownRegular = [DejaVu] };

        // Without a holding time limit the lookup would wait for the tool: give up well before it would end.
        var candidates = await Task.Run(() => locator.Candidates(bold: false).ToList()).WaitAsync(TimeSpan.FromSeconds(15));

        Assert.Equal(new[] { DejaVu }, candidates);
    }

    /// <summary>
    /// The answers are a relative path, a missing file, an existing file that is no font, and a
    /// good path spoiled by exit code 3.
    /// </summary>
    [Theory]
    [InlineData("echo relative/font.ttf")]
    [InlineData("echo /no/such/font.ttf")]
    [InlineData("echo /etc/hostname")]
    [InlineData("echo " + DejaVu + "; exit 3")]
    public void An_answer_that_is_not_an_existing_true_type_file_is_ignored(string script)
    {
        var locator = new FontLocator { ShippedFolder = null, LookupTool = Tool(script) };
        Assert.Null(locator.Lookup("DejaVu Sans"));
    }

    [Fact]
    public void The_tools_answer_comes_first_and_each_file_once()
    {
        var bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        var locator = new FontLocator { ShippedFolder = null, LookupTool = Tool("printf %s " + bold), KnownBold = ["/no/such.ttf", DejaVu, bold] };
        // The missing path is dropped, and the tool's answer moves to the front without appearing
        // again at its place in the list.
        Assert.Equal(new[] { bold, DejaVu }, locator.Candidates(bold: true));
        var missing = new FontLocator { ShippedFolder = null, LookupTool = Path.Combine(_dir, "no-such-tool"), KnownRegular = [DejaVu] };
        Assert.Equal(new[] { DejaVu }, missing.Candidates(bold: false));
    }

    /// <summary>
    /// Each call gets a new file name, so one test can make several tools; the execute bit lets
    /// them be started directly.
    /// </summary>
    private string Tool(string script)
    {
        var path = Path.Combine(_dir, $"lookup-{Guid.NewGuid():N}");
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
