using System.Globalization;
using System.Text.Json;
using Keepshot.Bench;

// The stress benchmark: a six-seat all-bot match held at about 300 enemies and 1,500 balls, against a
// bare Aether world stepping the same bodies; then the played frame of the same crowd (simulation, draw list,
// sound through SDL) in each variant, against the match's own library step and a bare world of its snapshot
// stepped alongside. The last line is one JSON object with the figures.
int enemies = 300, balls = 1500, warmup = 600, frames = 1800;
int playedWarmup = 600, playedFrames = 1800;
// --slow-frames prints the slowest played frames step by step beside a usual one; --frame-log PREFIX writes every
// played frame's figures to PREFIX-VARIANT.csv.
string? frameLog = null;
var variants = new List<PlayedVariant> { PlayedVariant.Default, PlayedVariant.NoBombs, PlayedVariant.BonusCannons, PlayedVariant.Fast };
bool playedOnly = args.Contains("--played-only");
PlayedMatch.TreeRefreshFollowsQuality = args.Contains("--tree-follows-quality");
bool bonusCannons = args.Contains("--bonus-cannons");
bool bombs = !args.Contains("--no-bombs");
// For profiling the match alone: no bare worlds, no JSON line.
bool matchOnly = args.Contains("--match-only");
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--warmup") warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--played-frames") playedFrames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--frame-log") frameLog = args[i + 1];
    if (args[i] == "--played-warmup") playedWarmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--variants")
        variants = args[i + 1].Split(',').Select(v => Enum.Parse<PlayedVariant>(v.Replace("-", ""), ignoreCase: true)).ToList();
}

// --blast-rings fewer,thin,sharp: the cheaper bomb rings (each changes the picture a little; all off by default).
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--blast-rings" && !Keepshot.BlastRingLook.TrySet(args[i + 1], out string unknown))
    {
        Console.Error.WriteLine($"--blast-rings takes fewer, thin and sharp, not '{unknown}'");
        return;
    }
}
var json = new Dictionary<string, object>();
// --draw-census: what the windowed frame asks the rasteriser to fill, per texture (no window needed).
if (args.Contains("--draw-census"))
{
    var stress = new StressMatch(enemies, balls, bonusCannons, bombs, 1600, 900);
    var played = new PlayedMatch(PlayedVariant.Default, enemies, balls, 1600, 900);
    var nothing = new Keepshot.Engine.NullRenderBackend();
    for (int i = 0; i < playedWarmup; i++)
    {
        stress.Simulate();
        played.Simulate();
    }
    stress.Render(nothing);
    played.Render(nothing);
    DrawCensus.Print("stress", stress.Game.Renderer.DrawList);
    DrawCensus.Print("played", played.Game.Renderer.DrawList);
    return;
}
if (args.Contains("--windowed"))
{
    // The windowed line alone (it needs a display): the stress frame over an empty frame at two sizes, for the
    // standing crowd (the stress scene) and for the played one (bursts of every enemy that dies included).
    var loads = new (string Name, Func<int, int, IWindowedLoad> Make)[]
    {
        ("stress", (w, h) => new StressMatch(enemies, balls, bonusCannons, bombs, w, h)),
        ("played", (w, h) => new PlayedMatch(PlayedVariant.Default, enemies, balls, w, h)),
    };
    WindowedRun.DrawOutlines = !args.Contains("--whole-quads");
    WindowedRun.QuickWarmup = args.Contains("--quick-warmup");
    WindowedRun.SkipInvisible = !args.Contains("--show-invisible");
    // --windowed-loads stress,played and --windowed-sizes 1600x900,3840x2160 pick a part (for quick comparisons).
    var sizes = new List<(int, int)> { (1600, 900), (3840, 2160) };
    var loadNames = loads.Select(l => l.Name).ToList();
    for (int i = 0; i + 1 < args.Length; i++)
    {
        if (args[i] == "--windowed-screenshots") WindowedRun.ScreenshotFolder = args[i + 1];
        if (args[i] == "--outline-pixels") WindowedRun.PixelsSavedPerTriangle = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
        if (args[i] == "--outline-area") WindowedRun.OutlineMinimumArea = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
        if (args[i] == "--windowed-loads") loadNames = args[i + 1].Split(',').ToList();
        if (args[i] == "--windowed-sizes")
            sizes = args[i + 1].Split(',').Select(s => s.Split('x')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
    }
    foreach (var (name, make) in loads.Where(l => loadNames.Contains(l.Name)))
        foreach (var (w, h) in sizes)
        {
            var f = WindowedRun.Measure(w, h, make, playedWarmup, Math.Min(playedFrames, 600));
            if (f == null) return;
            Console.WriteLine($"windowed {name} {f.Width}x{f.Height}: frame drawn and presented mean {f.Stress.MeanMs:F3} ms (p99 {f.Stress.P99Ms:F3}); empty clear-and-present {f.Empty.MeanMs:F3} ms (p99 {f.Empty.P99Ms:F3}); ratio {f.Ratio:F2}; work (drawing thread + {f.RasteriserThreads} rasteriser threads) {f.StressWorkMs:F2} ms ({f.StressDrawingThreadMs:F2} ms on the drawing thread) against {f.EmptyWorkMs:F2} ms, ratio {f.WorkRatio:F2}; {f.Renderer} renderer; {f.OutlinedQuads:F0} quads drawn as outlines, {f.SkippedQuads:F1} too faint to show left out; {f.Enemies} enemies, {f.Balls} balls");
            string k = $"windowed_{name}_{f.Width}x{f.Height}_";
            json[k + "frame_ms"] = Math.Round(f.Stress.MeanMs, 3);
            json[k + "frame_p99_ms"] = Math.Round(f.Stress.P99Ms, 3);
            json[k + "empty_ms"] = Math.Round(f.Empty.MeanMs, 3);
            json[k + "ratio"] = Math.Round(f.Ratio, 3);
            json[k + "work_ms"] = Math.Round(f.StressWorkMs, 3);
            json[k + "drawing_thread_ms"] = Math.Round(f.StressDrawingThreadMs, 3);
            json[k + "empty_work_ms"] = Math.Round(f.EmptyWorkMs, 3);
            json[k + "work_ratio"] = Math.Round(f.WorkRatio, 3);
            json[k + "renderer"] = f.Renderer;
        }
    Console.WriteLine(JsonSerializer.Serialize(json));
    return;
}
// --draw-only: the draw list of the played frame alone, the fastest of a few builds of each frame
// (--hash-draw-lists: and a hash of every frame's list, to show two builds draw alike).
if (args.Contains("--draw-only"))
{
    foreach (var variant in variants)
        DrawRun.Measure(variant, enemies, balls, playedWarmup, Math.Min(playedFrames, 600), 4, args.Contains("--hash-draw-lists"), json);
    Console.WriteLine(JsonSerializer.Serialize(json));
    return;
}
// --bot-speed-only: the bot-match figure alone.
bool botSpeedOnly = args.Contains("--bot-speed-only");
if (botSpeedOnly) variants.Clear();
if (!playedOnly && !botSpeedOnly && !RunStanding(json)) return;
foreach (var variant in variants)
{
    var f = PlayedRun.Measure(variant, enemies, balls, playedWarmup, playedFrames, args.Contains("--slow-frames"), frameLog, json);
    string k = "played_" + f.Key + "_";
    json[k + "mean_ms"] = Math.Round(f.Frame.MeanMs, 3);
    json[k + "p99_ms"] = Math.Round(f.Frame.P99Ms, 3);
    json[k + "alloc_bytes_per_frame"] = Math.Round(f.AllocatedPerFrame, 1);
    json[k + "library_alloc_bytes_per_frame"] = Math.Round(f.LibraryAllocatedPerFrame, 1);
    json[k + "own_library_step_ms_per_frame"] = Math.Round(f.LibraryStepMsPerFrame, 3);
    json[k + "ratio_own_step"] = Math.Round(f.RatioOwnStep, 3);
    json[k + "draw_list_ms_per_frame"] = Math.Round(f.DrawMsPerFrame, 3);
    json[k + "simulation_ms_per_frame"] = Math.Round(f.SimulationMsPerFrame, 3);
    json[k + "simulation_ratio_own_step"] = Math.Round(f.SimulationRatioOwnStep, 3);
    json[k + "bare_snapshot_ms_per_frame"] = Math.Round(f.BareMsPerFrame, 3);
    json[k + "ratio_bare_snapshot"] = Math.Round(f.RatioBare, 3);
    json[k + "steps_per_frame"] = Math.Round(f.StepsPerFrame, 3);
    json[k + "sound_requests_per_frame"] = Math.Round(f.SoundRequestsPerFrame, 1);
    json[k + "voices_started_per_frame"] = Math.Round(f.VoicesStartedPerFrame, 2);
    json[k + "sound_through_sdl"] = f.SoundThroughSdl;
    json[k + "enemies"] = f.Enemies;
    json[k + "balls"] = f.Balls;
    json[k + "merges"] = f.Merged;
    json[k + "problems"] = f.Problems;
    json[k + "state_hash"] = f.StateHash.ToString("x16");
}
// A headless all-bot match as it is played, six seats and one: how much faster than real time.
foreach (int seats in new[] { 6, 1 })
{
    var b = BotMatchRun.Measure(seats, warmup: 600, frames: 6000);
    Console.WriteLine($"bot match, {seats} seat{(seats == 1 ? "" : "s")}: {b.Frames} frames played in {b.WallSeconds:F2} s, {b.TimesRealTime:F0} times real time{(b.EndedEarly ? " (play stopped before the end of the measurement)" : "")}");
    json[$"bot_match_{seats}_seats_times_real_time"] = Math.Round(b.TimesRealTime, 1);
}
if (!matchOnly) Console.WriteLine(JsonSerializer.Serialize(json));

// The standing crowd against the bare worlds (the original figures); false when only the match was asked for.
bool RunStanding(Dictionary<string, object> json)
{

    var match = new StressMatch(enemies, balls, bonusCannons, bombs);
    for (int i = 0; i < warmup; i++)
    {
        double ms = match.Frame();
        if (i % 100 == 0) Console.Error.WriteLine($"warm-up frame {i}: {ms:F1} ms, {match.EnemyCount} enemies, {match.BallCount} balls");
    }
    var times = new double[frames];
    var stepTimes = new List<double>(frames);
    var restTimes = new List<double>(frames);
    var libraryTimes = new List<double>(frames);
    int ballsMadeBefore = match.BallsMade, blastsMadeBefore = match.BlastsMade;
    long before = GC.GetAllocatedBytesForCurrentThread();
    long libraryBefore = match.Game.Physics.LibraryAllocatedBytes;
    int[] collectionsBefore = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
    long ownInFrames = 0;
    for (int i = 0; i < frames; i++)
    {
        times[i] = match.Frame();
        ownInFrames += match.LastFrameOwnAllocated;
        if (double.IsNaN(match.LastStepMs)) continue;
        stepTimes.Add(match.LastStepMs);
        libraryTimes.Add(match.LastLibraryStepMs);
        restTimes.Add(times[i] - match.LastStepMs);
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    // The physics library's own garbage apart (its contact scratch); the crowd's top-up between frames is in the rest.
    long libraryAllocated = match.Game.Physics.LibraryAllocatedBytes - libraryBefore;
    var collections = $"{GC.CollectionCount(0) - collectionsBefore[0]}/{GC.CollectionCount(1) - collectionsBefore[1]}/{GC.CollectionCount(2) - collectionsBefore[2]}";
    int ballsMade = match.BallsMade - ballsMadeBefore, blastsMade = match.BlastsMade - blastsMadeBefore;
    var game = FrameStats.Of(times);
    int enemiesInPlay = match.EnemyCount, ballsInPlay = match.BallCount;
    Console.WriteLine($"match: {frames} frames, {enemiesInPlay} enemies, {ballsInPlay} balls, bonus cannons {(bonusCannons ? "on" : "off")}");
    Console.WriteLine($"  simulation per 60 Hz frame: mean {game.MeanMs:F3} ms, p99 {game.P99Ms:F3} ms; allocated {allocated / (double)frames:F0} bytes per frame; collections (gen 0/1/2) {collections}");
    if (stepTimes.Count > 0)
    {
        var step = FrameStats.Of(stepTimes.ToArray());
        var rest = FrameStats.Of(restTimes.ToArray());
        var library = FrameStats.Of(libraryTimes.ToArray());
        Console.WriteLine($"  frames with one physics step: {stepTimes.Count}; the step with its notifications: mean {step.MeanMs:F3} ms, p99 {step.P99Ms:F3} ms (of it the library's own step: mean {library.MeanMs:F3} ms, p99 {library.P99Ms:F3} ms); the rest of the frame: mean {rest.MeanMs:F3} ms, p99 {rest.P99Ms:F3} ms");
    }
    Console.WriteLine($"  of the bytes allocated a frame the physics library's own {libraryAllocated / (double)frames:F0}, the rest (the game and the crowd's top-up) {(allocated - libraryAllocated) / (double)frames:F0}, of it in the frames themselves {ownInFrames / (double)frames:F0}");
    Console.WriteLine($"  cloned while measured: {ballsMade} balls into the cannons' pools, {blastsMade} blasts into the blast pool ({match.BlastsMade} made in all, {match.BlastsFree} free at the end)");
    Console.WriteLine($"  physics share: last step {match.Game.Physics.LastStepMilliseconds:F3} ms, tracker {match.Game.Physics.LastTrackerMilliseconds:F3} ms; problems logged: {match.Log.Problems}");

    if (matchOnly) return false;

    // The same bodies as the match has in play at the end (its cannons keep firing past the held count), first in
    // the plain library, then with the engine's broad phase: the physics the match itself runs.
    FrameStats MeasureBare(bool engineBroadPhase, out double bytesPerStep, out int bodies)
    {
        var bare = new BareWorld(match.EnemySpots, ballsInPlay, engineBroadPhase);
        for (int i = 0; i < warmup; i++) bare.Step();
        var bareTimes = new double[frames];
        long bareBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) bareTimes[i] = bare.Step();
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - bareBefore) / (double)frames;
        bodies = bare.BodyCount;
        return FrameStats.Of(bareTimes);
    }
    var bareStats = MeasureBare(false, out double bareBytes, out int bareBodies);
    Console.WriteLine($"bare Aether world, {bareBodies} bodies: mean {bareStats.MeanMs:F3} ms, p99 {bareStats.P99Ms:F3} ms; allocated {bareBytes:F0} bytes per step");
    double ratio = game.MeanMs / bareStats.MeanMs;
    Console.WriteLine($"ratio of the match's frame to the bare step: {ratio:F2}");
    var sameStats = MeasureBare(true, out double sameBytes, out _);
    double sameRatio = game.MeanMs / sameStats.MeanMs;
    Console.WriteLine($"the same bare world with the engine's broad phase: mean {sameStats.MeanMs:F3} ms, p99 {sameStats.P99Ms:F3} ms; allocated {sameBytes:F0} bytes per step; the match's frame over it: {sameRatio:F2}");

    json["frames"] = frames;
    json["enemies"] = enemiesInPlay;
    json["balls"] = ballsInPlay;
    json["mean_ms"] = Math.Round(game.MeanMs, 3);
    json["p99_ms"] = Math.Round(game.P99Ms, 3);
    json["alloc_bytes_per_frame"] = Math.Round(allocated / (double)frames, 1);
    json["alloc_library_bytes_per_frame"] = Math.Round(libraryAllocated / (double)frames, 1);
    json["alloc_own_bytes_per_frame"] = Math.Round((allocated - libraryAllocated) / (double)frames, 1);
    json["alloc_own_bytes_per_frame_in_frames"] = Math.Round(ownInFrames / (double)frames, 1);
    json["bare_physics_mean_ms"] = Math.Round(bareStats.MeanMs, 3);
    json["ratio"] = Math.Round(ratio, 3);
    json["bare_physics_engine_broad_phase_mean_ms"] = Math.Round(sameStats.MeanMs, 3);
    json["ratio_engine_broad_phase"] = Math.Round(sameRatio, 3);
    return true;
}
