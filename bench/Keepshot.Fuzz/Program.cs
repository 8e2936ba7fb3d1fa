/*
 * Parses the options, then runs rounds one after another and adds each FuzzRun's counters to
 * running totals after its scenes are done. The event and time limits are checked before a round
 * and again before each scene, so a scene under way is not cut short from here by the clock.
 * Failures are printed as their round ends, and the report after the loop repeats only the seeds.
 * The exit code is 2 for bad options, 1 when a round failed and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Keepshot.Desktop;

// The long input fuzz: rounds over every scene of the game, each round a fresh game seeded from --seed,
// until --events are fed or --seconds have passed. A failure prints the round's seed; `--seed S --rounds 1`
// runs that round again. Exit code 1 when anything failed.
const string usage = "usage: Keepshot.Fuzz [--seed N] [--events N] [--seconds N] [--rounds N] [--frames-per-scene N]";
int seed = 1, rounds = int.MaxValue, framesPerScene = 600;
long events = 10_000_000;
double seconds = 600;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // Advances the loop's own i, so the value is not read again as an option. When the value
        // is missing i stays put, and the message names the option itself.
        string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--events": events = long.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--frames-per-scene": framesPerScene = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            default: throw new FormatException($"unknown option {args[i]}");
        }
    }
}
catch (FormatException e)
{
    Console.Error.WriteLine($"Keepshot.Fuzz: {e.Message}");
    Console.Error.WriteLine(usage);
    return 2;
}

var clock = Stopwatch.StartNew();
long fed = 0, frames = 0, exceptions = 0, errorLines = 0, broken = 0, warningLines = 0, quits = 0, loads = 0, catches = 0;
int round = 0, failedRounds = 0;
var failures = new List<FuzzFailure>();
var warnings = new SortedSet<string>(StringComparer.Ordinal);
var reached = new SortedDictionary<string, long>(StringComparer.Ordinal);
while (round < rounds && fed < events && clock.Elapsed.TotalSeconds < seconds)
{
    // The first round uses --seed unchanged, which is what lets a printed seed be run again with
    // --rounds 1. With --seed 5 the rounds use 5, 6, 7; past int.MaxValue the sum wraps instead of
    // throwing.
    int roundSeed = unchecked(seed + round);
    round++;
    using var run = new FuzzRun(roundSeed);
    foreach (var scene in run.SceneOrder())
    {
        // fed gains this round's events only after the scene loop, so the round's own count is
        // added here. For the same reason, events - fed below stays at what was left when the
        // round began.
        if (fed + run.EventsFed >= events || clock.Elapsed.TotalSeconds >= seconds) break;
        run.Fuzz(scene, framesPerScene, events - fed);
    }
    fed += run.EventsFed;
    frames += run.Frames;
    exceptions += run.Exceptions;
    errorLines += run.ErrorLines;
    broken += run.BrokenObjects;
    warningLines += run.Log.WarningLines;
    quits += run.App.Quits;
    loads += run.SceneLoads;
    catches += run.Catches;
    // The set drops repeated texts, and the cap bounds memory over a long run; warningLines still
    // counts beyond it.
    foreach (var w in run.Log.Warnings) if (warnings.Count < FuzzLog.KeptLines) warnings.Add(w);
    foreach (var (scene, n) in run.FramesByScene) reached[scene] = reached.GetValueOrDefault(scene) + n;
    if (run.Failed)
    {
        failedRounds++;
        foreach (var f in run.Failures)
        {
            // Only 20 failures are kept for the closing list of seeds, but each one is printed
            // here.
            if (failures.Count < 20) failures.Add(f);
            Console.WriteLine($"FAILURE seed {f.Seed}, scene {f.Scene}, frame {f.Frame}: {f.What}");
            foreach (var line in f.LogBefore) Console.WriteLine($"  log: {line}");
        }
    }
    if (round % 10 == 0)
        Console.Error.WriteLine($"round {round}: {fed:N0} events, {frames:N0} frames, {exceptions} exceptions, {errorLines} error lines, {clock.Elapsed.TotalSeconds:F0} s");
}

Console.WriteLine($"seed {seed}: {round} rounds over every scene, {frames:N0} frames, {loads:N0} scene loads ({quits:N0} after a quit), {catches:N0} enemies put on a cannon, in {clock.Elapsed.TotalSeconds:F0} s");
Console.WriteLine($"events fed: {fed:N0}");
Console.WriteLine($"exceptions: {exceptions}");
Console.WriteLine($"error lines: {errorLines}");
Console.WriteLine($"objects left with a non-finite number: {broken}");
Console.WriteLine($"warning lines: {warningLines:N0}");
foreach (var w in warnings) Console.WriteLine($"  warned: {w}");
Console.WriteLine("frames by the scene that ran them: " + string.Join(", ", reached.Select(r => $"{r.Key} {r.Value:N0}")));
if (failedRounds > 0)
{
    // One round can add several failures, so its seed is listed once.
    var seeds = failures.Select(f => f.Seed).Distinct().Select(s => s.ToString(CultureInfo.InvariantCulture));
    Console.WriteLine($"failed rounds: {failedRounds}; seeds of the first failures: {string.Join(", ", seeds)} (again with --seed S --rounds 1 --frames-per-scene {framesPerScene})");
    return 1;
}
return 0;
