using Keepshot.Desktop;

namespace Keepshot.Tests.Desktop.Hosting;

[Collection(GameCollection.Name)]
public class GameLauncherTests
{
    [Theory]
    [InlineData("--frames nope", "--frames needs a whole number")]
    [InlineData("--scene Nowhere --headless", "there is no scene 'Nowhere'; the scenes are: Collection, Demo, Match1")]
    public void Bad_command_lines_exit_with_2_and_the_usage(string line, string message)
    {
        var errors = new StringWriter();
        string dir = TempFolder();
        int exit = GameLauncher.Run([.. line.Split(' '), "--data-dir", dir], TextWriter.Null, errors);
        Assert.Equal(2, exit);
        Assert.Contains(message, errors.ToString());
        Assert.Contains(HostOptions.Usage, errors.ToString());
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_headless_run_plays_its_frames_and_logs_to_the_data_folder()
    {
        string dir = Path.Combine(TempFolder(), "made", "here");
        var output = new StringWriter();

        int exit = GameLauncher.Run(["--headless", "--frames", "20", "--fixed-step", "--seed", "5", "--data-dir", dir], output, TextWriter.Null);

        Assert.Equal(0, exit);
        string log = File.ReadAllText(Path.Combine(dir, "keepshot.log"));
        Assert.Contains("INFO Scene 'Title' loaded.", log);
        Assert.Contains("INFO 20 frames run.", log);
        Assert.DoesNotContain("ERROR", log);
        Assert.Equal(log, output.ToString());
        Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(dir))!, recursive: true);
    }

    [Fact]
    public void Version_prints_the_program_name_and_version_and_the_log_starts_with_the_version()
    {
        var output = new StringWriter();
        Assert.Equal(0, GameLauncher.Run(["--version"], output, TextWriter.Null));
        Assert.Matches(@"^keepshot \d+\.\d+\.\d+\r?\n$", output.ToString());
        Assert.Equal(ProgramVersion.Line + Environment.NewLine, output.ToString());
        Assert.Equal("keepshot", typeof(GameLauncher).Assembly.GetName().Name);

        string dir = TempFolder();
        var errors = new StringWriter();
        Assert.Equal(0, GameLauncher.Run(["--headless", "--frames", "2", "--data-dir", dir], TextWriter.Null, errors));
        string first = File.ReadLines(Path.Combine(dir, "keepshot.log")).First();
        Assert.Contains($"INFO Keepshot {ProgramVersion.Number} starting", first);
        Assert.Equal("", errors.ToString()); // nothing went wrong, so standard error stays empty
        Directory.Delete(dir, recursive: true);
    }

    private static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
