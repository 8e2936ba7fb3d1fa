/*
 * Condenses the match results of a survey into figures and prints them. SurveyCommand calls Of
 * once all workers have finished, then Write, and takes its exit code partly from Failures.
 */
using System.Globalization;
using System.Text.Json;

namespace Keepshot.Survey;

/// <summary>The figures of a survey: matches that ended, the failures by seat count and seed, and match lengths.</summary>
internal sealed class SurveyReport
{
    public int Asked { get; init; }
    public int Surveyed { get; init; }
    public int Ended { get; init; }
    /// <summary>
    /// Counts matches that gave no result as well: with 600 asked, 590 surveyed and 3 of those
    /// failed it is 13, while Failed lists only the 3.
    /// </summary>
    public int Failures { get; init; }
    public double WallSeconds { get; init; }
    public List<string> Failed { get; init; } = new();
    /// <summary>
    /// Keyed by seat count; each array holds minimum, median and maximum in that order, which Write
    /// reads by position.
    /// </summary>
    public Dictionary<string, double[]> GameSecondsBySeats { get; init; } = new();

    public static SurveyReport Of(List<MatchResult> results, int asked, double wallSeconds)
    {
        // A match that reached its panel but logged an error is a failure too, so it is not in
        // Ended, though its length still counts below.
        var failed = results.Where(r => !r.Ended || r.Errors > 0).OrderBy(r => r.Seats).ThenBy(r => r.Seed).ToList();
        var lengths = new Dictionary<string, double[]>();
        foreach (var g in results.Where(r => r.Ended).GroupBy(r => r.Seats).OrderBy(g => g.Key))
        {
            var s = g.Select(r => r.GameSeconds).OrderBy(x => x).ToArray();
            // A group has at least one match, so the indexes are valid. For an even count the
            // median is the upper middle value: of 4 sorted lengths, the third.
            lengths[g.Key.ToString(CultureInfo.InvariantCulture)] = new[] { Math.Round(s[0]), Math.Round(s[s.Length / 2]), Math.Round(s[^1]) };
        }
        return new SurveyReport
        {
            Asked = asked,
            Surveyed = results.Count,
            Ended = results.Count(r => r.Ended && r.Errors == 0),
            Failures = failed.Count + (asked - results.Count),
            WallSeconds = Math.Round(wallSeconds, 1),
            Failed = failed.Select(r => $"seats {r.Seats}, seed {r.Seed}: {(r.Ended ? "ended" : "did not end")} after {r.GameSeconds:F0} s of game time" +
                                        (r.FirstError != null ? $"; first error: {r.FirstError}" : "")).ToList(),
            GameSecondsBySeats = lengths,
        };
    }

    public void Write(TextWriter output)
    {
        output.WriteLine($"survey: {Surveyed} of {Asked} matches played, {Ended} reached the game-over panel, {Failures} failed, in {WallSeconds:F1} s");
        foreach (var (seats, s) in GameSecondsBySeats)
            output.WriteLine($"  {seats} seats: game seconds to the panel min {s[0]:F0}, median {s[1]:F0}, max {s[2]:F0}");
        foreach (var f in Failed) output.WriteLine("  FAILED " + f);
        // Must stay the last line written, since the survey's output is documented to end with
        // this one JSON object.
        output.WriteLine(JsonSerializer.Serialize(this));
    }
}
