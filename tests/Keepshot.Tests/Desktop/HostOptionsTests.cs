/*
 * Checks how HostOptions.TryParse turns command-line arguments into options, or returns false with
 * a message naming the mistake. Successful results are compared as whole values, so an option that
 * an expected object leaves out must have kept its default.
 */
using Keepshot.Desktop;

namespace Keepshot.Tests.Desktop;

[Collection(GameCollection.Name)]
public class HostOptionsTests
{
    [Fact]
    public void No_arguments_give_a_windowed_run_of_the_default_size()
    {
        Assert.True(HostOptions.TryParse([], out var o, out _));
        Assert.Equal(new HostOptions(), o);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Covers both ways of giving a value, "--width=1280" and "--height 720". It also shows
        // that "-7" counts as a value despite its dash, and that the .png ending is matched
        // without regard to case.
        string[] args = ["--scene", "Menu", "--data-dir", "/tmp/k", "--seed", "-7", "--frames", "30", "--screenshot", "out.PNG",
            "--fixed-step", "--bots", "--width=1280", "--height", "720"];
        // Passing error as the assertion's message shows the parser's complaint if this fails.
        Assert.True(HostOptions.TryParse(args, out var o, out string error), error);
        Assert.Equal(new HostOptions
        {
            Scene = "Menu", DataDir = "/tmp/k", Seed = -7, Frames = 30, Screenshot = "out.PNG",
            FixedStep = true, Bots = true, Width = 1280, Height = 720, SizeGiven = true,
        }, o);
    }

    /// <summary>
    /// A following option is not taken as a value, so "--frames --headless" lacks one, whereas
    /// "--height -5" has one that is out of range. The long seed is a whole number too large for an
    /// int.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--frames ten", "--frames needs a whole number")]
    [InlineData("--frames 1.5", "--frames needs a whole number")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--width 100", "--width needs a whole number from 320")]
    [InlineData("--height -5", "--height needs a whole number from 240")]
    [InlineData("--screenshot out.jpg", "--screenshot needs a file name ending in .png")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--bots=yes", "--bots takes no value")]
    [InlineData("--frames 3 --frames 4", "--frames is given twice")]
    [InlineData("--scene=", "--scene needs a scene name")]
    public void Mistakes_are_named(string line, string expected)
    {
        // The line is split at single spaces, so no argument in a row can contain one. Expected
        // texts may be just a part of the message.
        Assert.False(HostOptions.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_an_option(string arg)
    {
        // Asking for help counts as a successful parse, so a caller has to look at Help itself.
        Assert.True(HostOptions.TryParse([arg], out var o, out _));
        Assert.True(o.Help);
    }
}
