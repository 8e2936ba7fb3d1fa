namespace Keepshot.Tests.Desktop.Hosting;

/// <summary>The real host process with a window: the end-of-run picture after a stop signal, and a picture that cannot be written.</summary>
[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed class HostWindowProcessTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private HostProcess StartWindowed(string picture, params string[] more)
    {
        display.Require();
        return HostProcess.Start([.. more, "--fixed-step", "--width", "640", "--height", "360", "--data-dir", _dir, "--screenshot", picture]);
    }

    [WindowFact]
    public void SIGTERM_saves_the_asked_for_picture_of_the_last_frame_and_exits_0()
    {
        string png = Path.Combine(_dir, "last.png");
        using var host = StartWindowed(png);
        Assert.True(host.WaitForLine("Scene 'Title' loaded."), host.Output);

        host.Signal(HostProcess.SigTerm);
        int exit = host.WaitForExit();

        Assert.True(exit == 0, $"exit code {exit}:\n{host.Output}");
        Assert.Equal((640, 360), PngHeader.ReadSize(png));
        Assert.Contains($"INFO Picture of the last frame saved to {png}.", host.Output);
        Assert.EndsWith("INFO Keepshot stopped.", File.ReadAllLines(Path.Combine(_dir, "keepshot.log"))[^1]);
    }

    [WindowFact]
    public void A_picture_that_cannot_be_written_fails_the_run_with_an_error_line()
    {
        // A folder that is a file cannot hold the picture, whoever runs the test (root ignores permissions).
        string notAFolder = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(notAFolder, "");
        string png = Path.Combine(notAFolder, "out.png");
        using var host = StartWindowed(png, "--frames", "5");

        int exit = host.WaitForExit();

        Assert.True(exit == 1, $"exit code {exit}:\n{host.Output}");
        Assert.Contains($"ERROR The asked-for picture {png} was not saved; the run ends with exit code 1.", host.Output);
        Assert.EndsWith("INFO Keepshot stopped.", File.ReadAllLines(Path.Combine(_dir, "keepshot.log"))[^1]);
    }
}
