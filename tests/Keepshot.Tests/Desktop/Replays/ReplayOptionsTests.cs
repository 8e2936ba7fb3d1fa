/*
 * Checks how HostOptions.TryParse reads the record and replay switches: a file name may come as
 * the next argument or after an equals sign, and a bad command line gives false with an error that
 * names the mistake.
 */
using Keepshot.Desktop;

namespace Keepshot.Tests.Desktop.Replays;

[Collection(GameCollection.Name)]
public sealed class ReplayOptionsTests
{
    [Fact]
    public void The_replay_options_are_read()
    {
        Assert.True(HostOptions.TryParse(["--record", "a.ksr", "--headless"], out var o, out string error), error);
        Assert.Equal("a.ksr", o.Record);
        Assert.True(HostOptions.TryParse(["--replay=b.ksr"], out o, out error), error);
        Assert.Equal("b.ksr", o.Replay);
        Assert.True(HostOptions.TryParse(["--verify-replay", "c.ksr"], out o, out error), error);
        Assert.Equal("c.ksr", o.VerifyReplay);
    }

    [Theory]
    [InlineData("--record a --replay b", "cannot be used together")]
    [InlineData("--replay a --verify-replay b", "cannot be used together")]
    [InlineData("--replay a --headless", "use --verify-replay")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--verify-replay= ", "--verify-replay needs a file name")]
    public void Mistakes_are_named(string line, string expected)
    {
        // Split keeps empty entries, so "--verify-replay= " arrives as the switch with an empty
        // value, followed by an empty argument.
        Assert.False(HostOptions.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error);
    }
}
