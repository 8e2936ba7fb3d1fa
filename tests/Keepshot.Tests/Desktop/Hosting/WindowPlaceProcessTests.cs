using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Hosting;

/// <summary>The real program's window: where it opens the first time, that it comes back there, and full screen kept across runs.</summary>
[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed class WindowPlaceProcessTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Run()
    {
        using var host = HostProcess.Start("--frames", "10", "--fixed-step", "--data-dir", _dir);
        int exit = host.WaitForExit();
        Assert.True(exit == 0, $"exit code {exit}:\n{host.Output}");
        return host.Output;
    }

    private void Prefs(Action<IPreferenceStore> change)
    {
        using var data = LocalData.Open(_dir, new MemoryLog());
        change(data.Prefs);
    }

    [WindowFact]
    public void The_window_opens_at_the_largest_16_by_9_that_fits_comes_back_where_it_was_and_keeps_full_screen()
    {
        display.Require();
        var areas = SdlWindow.UsableAreas(new MemoryLog());
        Assert.NotEmpty(areas);
        var first = WindowPlacement.Largest16By9(areas[0]);

        string output = Run();
        Assert.Contains($"Window {first.Width}x{first.Height} open", output);
        int storedW = 0, storedH = 0;
        Prefs(p => (storedW, storedH) = (p.GetInt(PrefKeys.WindowWidth), p.GetInt(PrefKeys.WindowHeight)));
        Assert.Equal((first.Width, first.Height), (storedW, storedH));

        // A smaller window that still fits is opened as it was left.
        Prefs(p =>
        {
            p.SetInt(PrefKeys.WindowX, areas[0].X + 10);
            p.SetInt(PrefKeys.WindowY, areas[0].Y + 20);
            p.SetInt(PrefKeys.WindowWidth, 800);
            p.SetInt(PrefKeys.WindowHeight, 500);
        });
        Assert.Contains("Window 800x500 open", Run());

        // Too large for this display now, and full screen when it was left: the fitting size, then full screen.
        Prefs(p =>
        {
            p.SetInt(PrefKeys.WindowWidth, areas[0].Width + 500);
            p.SetInt(PrefKeys.Fullscreen, 1);
        });
        output = Run();
        Assert.Contains($"Window {first.Width}x{first.Height} open", output);
        Assert.Contains("Full screen, as the player left it.", output);
        Assert.DoesNotContain("ERROR", output);
    }
}
