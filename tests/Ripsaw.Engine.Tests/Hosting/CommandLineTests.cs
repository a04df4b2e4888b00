/*
 * Checks what CommandLine.Parse makes of an argument list: the properties it fills, the defaults
 * it leaves, and the ArgumentException it throws for a list it refuses. Each test passes its
 * arguments straight to Parse and shares no state with the others. Because Parse also checks
 * options against each other, the valid lists here must be valid as a whole, not just option by
 * option.
 */
using Ripsaw.Engine.Hosting;

namespace Ripsaw.Engine.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        // "-3" is taken as the value of --seed although it starts with a dash. A word with two
        // dashes is not taken that way: "--frames --headless" is refused below for want of a
        // value.
        var cl = CommandLine.Parse(["--frames", "12", "--seed", "-3", "--data-dir", "/tmp/x",
            "--size", "720x1280", "--fullscreen", "--screenshot", "a.png", "--scene", "2", "--profile", "--reset-settings", "--play"]);
        Assert.Equal(12, cl.Frames);
        Assert.Equal(-3, cl.Seed);
        Assert.Equal("/tmp/x", cl.DataDirectory);
        Assert.Equal((720, 1280), (cl.Width, cl.Height));
        Assert.True(cl.Fullscreen);
        Assert.Equal("a.png", cl.ScreenshotFile);
        Assert.Equal(2, cl.Scene);
        Assert.True(cl.Profile);
        Assert.True(cl.ResetSettings);
        Assert.True(cl.SkipMenu);
        Assert.False(CommandLine.Parse([]).SkipMenu);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        // The equals sign is what lets a value start with two dashes, as "--odd" does. --frames
        // has to be here because --headless is refused without it.
        var cl = CommandLine.Parse(["--headless", "--frames=7", "--scene=-1", "--data-dir=--odd"]);
        Assert.True(cl.Headless);
        Assert.Equal(7, cl.Frames);
        Assert.Equal(-1, cl.Scene);
        Assert.Equal("--odd", cl.DataDirectory);
        Assert.Equal(20, CommandLine.Parse(["--simulate=20", "--seed", "4"]).Simulate);
    }

    [Fact]
    public void Defaults_are_a_portrait_window_and_no_seed()
    {
        var cl = CommandLine.Parse([]);
        Assert.Equal((540, 960), (cl.Width, cl.Height));
        // Null tells a missing seed apart from a seed of 0.
        Assert.Null(cl.Seed);
        Assert.False(cl.Headless);
    }

    /// <summary>
    /// In the last row --headless lacks its --frames and would be refused on its own; with --help
    /// beside it Parse returns instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    [InlineData("--help", "--headless")]
    public void Help_is_asked_for_by_either_spelling_and_skips_the_other_checks(params string[] args) =>
        Assert.True(CommandLine.Parse(args).Help);

    /// <summary>
    /// Each row holds a part of the expected message, then the arguments. Rows for a later check
    /// supply what the other checks ask for: "shot.jpg" comes with --frames, so only its ending is
    /// wrong. The seed 99999999999 is all digits but beyond the int range, which ends at
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a value", "--frames", "--headless")]
    [InlineData("positive whole number", "--frames", "0")]
    [InlineData("whole number", "--frames", "ten")]
    [InlineData("whole number", "--seed", "99999999999")]
    [InlineData("WIDTHxHEIGHT", "--size", "720")]
    [InlineData("WIDTHxHEIGHT", "--size", "0x10")]
    [InlineData("WIDTHxHEIGHT", "--size", "-5x10")]
    [InlineData("too large", "--size", "100000x100000")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("Unknown option --what", "--what")]
    [InlineData("Unknown option --what", "--what=1")]
    [InlineData("takes no value", "--headless=yes", "--frames", "2")]
    [InlineData("two dashes", "-frames", "3")]
    [InlineData("two dashes", "-x")]
    [InlineData("Unexpected argument '--'", "--")]
    [InlineData("Unexpected argument 'town'", "--frames", "3", "town")]
    [InlineData("Unexpected argument 'x'", "x")]
    [InlineData("not empty", "--data-dir", "")]
    [InlineData("not empty", "--screenshot", "", "--frames", "2")]
    [InlineData("ending in .png", "--screenshot", "shot.jpg", "--frames", "2")]
    [InlineData("cannot be used with --headless", "--screenshot", "a.png", "--headless", "--frames", "2")]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("positive whole number", "--simulate", "0")]
    [InlineData("takes neither --frames", "--simulate", "2", "--frames", "30")]
    [InlineData("leave out --seed", "--daily", "--seed", "5")]
    [InlineData("leave out --scene", "--daily", "--scene", "2")]
    [InlineData("goes with --simulate", "--difficulty", "hard")]
    [InlineData("easy, normal, hard or all", "--simulate", "2", "--difficulty", "brutal")]
    [InlineData("goes with --simulate", "--stand-in", "keys")]
    [InlineData("autopilot, keys or both", "--simulate", "2", "--stand-in", "person")]
    public void Bad_options_are_refused_with_a_message_that_says_why(string expected, params string[] args)
    {
        // Throws accepts exactly ArgumentException, so a derived type such as
        // ArgumentNullException fails the test. The message has to contain the expected part with
        // the same letter case.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
