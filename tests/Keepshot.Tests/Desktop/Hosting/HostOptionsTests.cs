using Keepshot.Desktop;

namespace Keepshot.Tests.Desktop.Hosting;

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
        string[] args = ["--scene", "Menu", "--data-dir", "/tmp/k", "--seed", "-7", "--frames", "30", "--screenshot", "out.PNG",
            "--fixed-step", "--bots", "--width=1280", "--height", "720", "--blast-rings", "fewer,thin"];
        Assert.True(HostOptions.TryParse(args, out var o, out string error), error);
        Assert.Equal(new HostOptions
        {
            Scene = "Menu", DataDir = "/tmp/k", Seed = -7, Frames = 30, Screenshot = "out.PNG",
            FixedStep = true, Bots = true, Width = 1280, Height = 720, SizeGiven = true, BlastRings = "fewer,thin",
        }, o);
    }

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
    [InlineData("--blast-rings fewer,round", "--blast-rings takes fewer, thin and sharp, not 'round'")]
    public void Mistakes_are_named(string line, string expected)
    {
        Assert.False(HostOptions.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_an_option(string arg)
    {
        Assert.True(HostOptions.TryParse([arg], out var o, out _));
        Assert.True(o.Help);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/")]
    [InlineData("https://boards.example.org", "https://boards.example.org/")]
    [InlineData("https://example.org/keepshot", "https://example.org/keepshot/")]
    [InlineData("HTTPS://Example.ORG:443/a/", "https://example.org/a/")]
    public void The_server_is_an_http_or_https_address(string value, string expected)
    {
        Assert.True(HostOptions.TryParse(["--server", value], out var o, out string error), error);
        Assert.Equal(expected, o.Server!.ToString());
    }

    [Theory]
    [InlineData("ftp://example.org", "must be an http:// or https:// address")]
    [InlineData("file:///etc/passwd", "must be an http:// or https:// address")]
    [InlineData("javascript:alert(1)", "must be an http:// or https:// address")]
    [InlineData("example.org", "must be an http:// or https:// address")]
    [InlineData("http://user:secret@example.org", "no user name, password")]
    [InlineData("http://example.org/?token=1", "no user name, password, query")]
    [InlineData("http://example.org/#top", "'#' part")]
    public void A_bad_server_address_is_a_usage_mistake_that_never_echoes_a_password(string value, string expected)
    {
        Assert.False(HostOptions.TryParse(["--server", value], out _, out string error));
        Assert.StartsWith("--server: ", error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain("secret", error);
    }

    [Fact]
    public void KEEPSHOT_SERVER_gives_the_server_unless_the_option_does()
    {
        string? before = Environment.GetEnvironmentVariable(ServerAddress.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(ServerAddress.EnvironmentVariable, "http://127.0.0.1:9/");
            Assert.True(HostOptions.TryParse([], out var fromEnvironment, out _));
            Assert.Equal("http://127.0.0.1:9/", fromEnvironment.Server!.ToString());
            Assert.True(HostOptions.TryParse(["--server", "https://example.org"], out var fromOption, out _));
            Assert.Equal("https://example.org/", fromOption.Server!.ToString());

            Environment.SetEnvironmentVariable(ServerAddress.EnvironmentVariable, "gopher://x");
            Assert.False(HostOptions.TryParse([], out _, out string error));
            Assert.StartsWith("KEEPSHOT_SERVER: ", error);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServerAddress.EnvironmentVariable, before);
        }
    }
}
