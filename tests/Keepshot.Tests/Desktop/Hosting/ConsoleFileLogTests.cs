using Keepshot.Desktop;

namespace Keepshot.Tests.Desktop.Hosting;

[Collection(GameCollection.Name)]
public class ConsoleFileLogTests
{
    private static readonly DateTime Noon = new(2030, 5, 6, 12, 0, 1, 250);

    [Fact]
    public void Lines_go_to_the_console_and_the_file_and_the_previous_run_is_kept()
    {
        string folder = TempFolder();
        using (var first = new ConsoleFileLog(folder, TextWriter.Null, () => Noon)) first.Info("first run");

        var console = new StringWriter();
        using (var log = new ConsoleFileLog(folder, console, () => Noon))
        {
            log.Info("hello");
            log.Warning("careful");
            log.Error("broken");
        }

        string[] expected =
        [
            "[2030-05-06 12:00:01.250] INFO hello",
            "[2030-05-06 12:00:01.250] WARN careful",
            "[2030-05-06 12:00:01.250] ERROR broken",
        ];
        Assert.Equal(expected, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, File.ReadAllLines(Path.Combine(folder, "keepshot.log")));
        Assert.Equal(["[2030-05-06 12:00:01.250] INFO first run"], File.ReadAllLines(Path.Combine(folder, "keepshot.log.1")));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Warnings_and_errors_go_to_the_error_console_and_information_to_the_other()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using (var log = new ConsoleFileLog(null, output, () => Noon, errors))
        {
            log.Info("hello");
            log.Warning("careful");
            log.Error("broken");
        }
        Assert.Equal("[2030-05-06 12:00:01.250] INFO hello" + Environment.NewLine, output.ToString());
        Assert.Equal("[2030-05-06 12:00:01.250] WARN careful" + Environment.NewLine + "[2030-05-06 12:00:01.250] ERROR broken" + Environment.NewLine, errors.ToString());
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_leaves_a_console_only_log()
    {
        string folder = TempFolder();
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();

        using var log = new ConsoleFileLog(blocker, console);
        log.Error("still logged");

        Assert.Null(log.FilePath);
        Assert.Contains("cannot be written", console.ToString());
        Assert.Contains("ERROR still logged", console.ToString());
        Directory.Delete(folder, recursive: true);
    }

    private static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
