using Ripsaw.Engine.Hosting;

namespace Ripsaw.Engine.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        var cl = CommandLine.Parse(["--headless", "--frames", "12", "--seed", "-3", "--data-dir", "/tmp/x",
            "--size", "720x1280", "--fullscreen", "--screenshot", "a.png", "--scene", "2", "--profile"]);
        Assert.True(cl.Headless);
        Assert.Equal(12, cl.Frames);
        Assert.Equal(-3, cl.Seed);
        Assert.Equal("/tmp/x", cl.DataDirectory);
        Assert.Equal((720, 1280), (cl.Width, cl.Height));
        Assert.True(cl.Fullscreen);
        Assert.Equal("a.png", cl.ScreenshotFile);
        Assert.Equal(2, cl.Scene);
        Assert.True(cl.Profile);
    }

    [Fact]
    public void Defaults_are_a_portrait_window_and_no_seed()
    {
        var cl = CommandLine.Parse([]);
        Assert.Equal((540, 960), (cl.Width, cl.Height));
        Assert.Null(cl.Seed);
        Assert.False(cl.Headless);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "720")]
    [InlineData("--size", "0x10")]
    [InlineData("--headless")]
    [InlineData("--what")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
