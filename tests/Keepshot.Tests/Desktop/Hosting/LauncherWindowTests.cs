/*
 * Runs the launcher once inside the test process with a real window and judges it from outside: by
 * its exit code, the size in the saved picture's header, and what it logged.
 */
using Keepshot.Desktop;

namespace Keepshot.Tests.Desktop.Hosting;

[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed class LauncherWindowTests(DisplayFixture display)
{
    [WindowFact]
    public void A_windowed_run_of_30_frames_saves_a_picture_of_the_window()
    {
        display.Require();
        string dir = Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"));
        // Neither this folder nor its parent is made here, so the run itself has to create both
        // before it saves.
        string png = Path.Combine(dir, "shots", "out.png");
        var output = new StringWriter();

        int exit = GameLauncher.Run(["--frames", "30", "--screenshot", png, "--fixed-step", "--width", "800", "--height", "450", "--data-dir", dir],
            output, output);

        Assert.True(exit == 0, output.ToString());
        Assert.Equal((800, 450), PngHeader.ReadSize(png));
        Assert.Contains("INFO 30 frames run.", File.ReadAllText(Path.Combine(dir, "keepshot.log")));
        Assert.DoesNotContain("ERROR", output.ToString());
        Directory.Delete(dir, recursive: true);
    }
}
