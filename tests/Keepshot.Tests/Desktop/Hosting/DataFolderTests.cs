using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Hosting;

[Collection(GameCollection.Name)]
public class DataFolderTests
{
    [Theory]
    [InlineData(RuntimePlatform.Linux, "XDG_DATA_HOME", "/data", "/data/keepshot")]
    [InlineData(RuntimePlatform.Linux, "XDG_DATA_HOME", "relative/dir", "/home/p/.local/share/keepshot")]
    [InlineData(RuntimePlatform.Linux, null, null, "/home/p/.local/share/keepshot")]
    [InlineData(RuntimePlatform.MacOS, null, null, "/home/p/Library/Application Support/Keepshot")]
    [InlineData(RuntimePlatform.Windows, "APPDATA", "/roaming", "/roaming/Keepshot")]
    [InlineData(RuntimePlatform.Windows, null, null, "/home/p/AppData/Roaming/Keepshot")]
    public void The_users_data_folder_follows_the_platform(RuntimePlatform platform, string? variable, string? value, string expected)
    {
        string? Env(string name) => name == variable ? value : null;
        string actual = DataFolder.DefaultFor(platform, Env, "/home/p").Replace('\\', '/');
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_requested_folder_is_made_when_missing_and_refused_when_impossible()
    {
        string root = Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"));
        string wanted = Path.Combine(root, "a", "b");
        Assert.Equal(Path.GetFullPath(wanted), DataFolder.Choose(wanted));
        Assert.True(DataFolder.TryCreate(wanted, out _));
        Assert.True(Directory.Exists(wanted));

        // A folder cannot be made inside a file.
        string file = Path.Combine(root, "file");
        File.WriteAllText(file, "");
        Assert.False(DataFolder.TryCreate(Path.Combine(file, "sub"), out string error));
        Assert.NotEmpty(error);
        Directory.Delete(root, recursive: true);
    }
}
