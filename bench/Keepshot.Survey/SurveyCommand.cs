using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Keepshot.Survey;

/// <summary>
/// Options: --matches N (spread evenly over one to six seats), --first-seed S, --jobs J (worker processes,
/// the cores by default), --max-seconds T (the bound of game time per match). A worker plays a slice of
/// the matches, --worker --from A --to B, or one match, --worker --seats K --seed S, and prints a JSON line
/// a match. The last line of a survey is one JSON object with the figures; the exit code is 1 on any failure.
/// </summary>
internal static class SurveyCommand
{
    private const string Usage = "usage: Keepshot.Survey [--matches N] [--first-seed S] [--jobs J] [--max-seconds T] | --worker (--from A --to B | --seats K --seed S) [--first-seed S] [--max-seconds T]";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        SurveyOptions options;
        try { options = SurveyOptions.Parse(args); }
        catch (FormatException e)
        {
            errors.WriteLine(e.Message);
            errors.WriteLine(Usage);
            return 2;
        }
        return options.Worker ? RunWorker(options, output) : RunSurvey(options, output, errors);
    }

    /// <summary>The seat count and seed of the i-th match of a survey: seats cycle one to six.</summary>
    public static (int Seats, int Seed) Case(int index, int firstSeed) => (index % 6 + 1, firstSeed + index / 6);

    private static int RunWorker(SurveyOptions o, TextWriter output)
    {
        if (o.Seats is { } seats && o.Seed is { } seed)
        {
            output.WriteLine(JsonSerializer.Serialize(SurveyMatch.Play(seats, seed, o.MaxSeconds)));
            return 0;
        }
        for (int i = o.From; i < o.To; i++)
        {
            var (s, sd) = Case(i, o.FirstSeed);
            output.WriteLine(JsonSerializer.Serialize(SurveyMatch.Play(s, sd, o.MaxSeconds)));
            output.Flush();
        }
        return 0;
    }

    private static int RunSurvey(SurveyOptions o, TextWriter output, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        int jobs = Math.Clamp(o.Jobs, 1, Math.Max(1, o.Matches));
        var results = new List<MatchResult>();
        var workers = new List<Task<int>>();
        var gate = new object();
        for (int j = 0; j < jobs; j++)
        {
            int from = (int)((long)o.Matches * j / jobs), to = (int)((long)o.Matches * (j + 1) / jobs);
            workers.Add(Task.Run(() => RunWorkerProcess(from, to, o, r =>
            {
                lock (gate)
                {
                    results.Add(r);
                    if (results.Count % 100 == 0) errors.WriteLine($"{results.Count} of {o.Matches} matches surveyed");
                }
            }, errors)));
        }
        Task.WaitAll(workers.ToArray());
        bool workersFailed = workers.Any(w => w.Result != 0);
        var report = SurveyReport.Of(results, o.Matches, clock.Elapsed.TotalSeconds);
        report.Write(output);
        return report.Failures == 0 && !workersFailed && results.Count == o.Matches ? 0 : 1;
    }

    private static int RunWorkerProcess(int from, int to, SurveyOptions o, Action<MatchResult> add, TextWriter errors)
    {
        var start = WorkerStart();
        foreach (var a in new[] { "--worker", "--from", Num(from), "--to", Num(to), "--first-seed", Num(o.FirstSeed), "--max-seconds", o.MaxSeconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.WriteLine(e.Data); };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            add(JsonSerializer.Deserialize<MatchResult>(line)!);
        }
        process.WaitForExit();
        if (process.ExitCode != 0) lock (errors) errors.WriteLine($"a worker for matches {from} to {to} exited with code {process.ExitCode}");
        return process.ExitCode;
    }

    /// <summary>This same program started again: through its app host, or through dotnet with its assembly.</summary>
    private static ProcessStartInfo WorkerStart()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SurveyCommand).Assembly.Location);
        return start;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
