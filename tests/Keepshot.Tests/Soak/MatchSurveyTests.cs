/*
 * Builds the survey program in Release, runs it as a child process over 300 seeded matches and
 * checks the JSON report it prints. The test finds the repository root through RepoRoot, then
 * calls Run twice, once to build and once to play, and the second call depends on the first having
 * filled the output folder. The verdict comes from the report and from the exit code.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Keepshot.Tests.Soak;

/// <summary>
/// Every match ends: 300 seeded all-bot matches, fifty for each seat count, half of them taking the continue
/// offer, each must reach its game-over panel within half an hour of game time with no error logged. They run
/// through the survey command (bench/Keepshot.Survey, built in Release here), one worker process per core.
/// </summary>
[Collection(GameCollection.Name)]
public class MatchSurveyTests(ITestOutputHelper output)
{
    private const int Matches = 300;

    [Fact]
    public void Three_hundred_seeded_bot_matches_over_every_seat_count_all_reach_their_game_over_panel()
    {
        string root = RepoRoot();
        string project = Path.Combine(root, "bench", "Keepshot.Survey", "Keepshot.Survey.csproj");
        // The process id in the name keeps two test runs on one machine from building into the
        // same folder.
        string outDir = Path.Combine(Path.GetTempPath(), "keepshot-survey-" + Environment.ProcessId);
        var (built, buildLog) = Run("dotnet", new[] { "build", project, "-c", "Release", "-v", "q", "-nologo", "-o", outDir }, 300_000);
        Assert.True(built == 0, "the survey did not build:\n" + buildLog);

        var (code, log) = Run("dotnet", new[] { Path.Combine(outDir, "Keepshot.Survey.dll"), "--matches", Matches.ToString(), "--first-seed", "1" }, 540_000);
        output.WriteLine(log);
        // The report is taken as the last line that begins with a brace, so progress lines before
        // it and stderr text after it do no harm. With no such line, Last throws.
        string json = log.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
        using var report = JsonDocument.Parse(json);
        var failed = report.RootElement.GetProperty("Failed").EnumerateArray().Select(f => f.GetString()).ToList();
        Assert.True(failed.Count == 0, "matches that did not end cleanly:\n" + string.Join("\n", failed));
        Assert.Equal(Matches, report.RootElement.GetProperty("Ended").GetInt32());
        Assert.Equal(0, code);
        // One entry per seat count: 300 matches at fifty each make 6.
        Assert.Equal(6, report.RootElement.GetProperty("GameSecondsBySeats").EnumerateObject().Count());
    }

    private static (int Code, string Output) Run(string file, IEnumerable<string> args, int timeoutMs)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Stderr is drained in the background while stdout is read here. Reading one after the
        // other could hang, with the child blocked on a full stderr pipe and stdout never ending.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            return (-1, stdout + stderr.Result + "\n(timed out)");
        }
        return (process.ExitCode, stdout + stderr.Result);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keepshot.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository (Keepshot.sln) was not found above " + AppContext.BaseDirectory);
    }
}
