using System.Diagnostics;
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Hosting;

[Collection(GameCollection.Name)]
public class DesktopAppServicesTests
{
    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened_as_a_single_argument_without_a_shell(string url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var log = new MemoryLog();
        var app = new DesktopAppServices(log, info => { started.Add(info); return true; });

        Assert.Equal(opened, app.OpenUrl(url));

        if (!opened)
        {
            Assert.Empty(started);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
            return;
        }
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, "xdg-open")]
    [InlineData(RuntimePlatform.MacOS, "open")]
    [InlineData(RuntimePlatform.Windows, "explorer")]
    public void The_browser_is_started_by_the_platforms_opener(RuntimePlatform platform, string program) =>
        Assert.Equal(program, DesktopAppServices.BrowserCommand(platform, "https://example.com").FileName);

    [Fact]
    public void A_browser_that_fails_to_start_is_logged_not_thrown()
    {
        var log = new MemoryLog();
        var app = new DesktopAppServices(log, _ => throw new System.ComponentModel.Win32Exception("no such program"));
        Assert.False(app.OpenUrl("https://example.com"));
        Assert.True(log.Contains("no such program"));
    }

    [Fact]
    public void Quit_is_a_request_and_the_identity_is_the_games()
    {
        var app = new DesktopAppServices(new MemoryLog());
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
        Assert.Equal("com.keepshot.game", app.AppIdentifier);
        Assert.False(app.IsEditor);
    }
}
