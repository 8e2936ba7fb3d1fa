/*
 * Runs the launcher in this process with real command lines, recording a match to a file and then
 * verifying it. The first test alters a good recording in several ways and expects the failure
 * exit code and a fitting message for each. The second compares the data folder's database before
 * and after playbacks to see that they leave it alone. WithRecord supplies the arguments and the
 * path of the recording, which the later steps load.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Replays;

/// <summary>--record, --verify-replay and what a replay played back may not do: keep anything.</summary>
[Collection(GameCollection.Name)]
public sealed class ReplayCommandTests : IDisposable
{
    private readonly ReplayRuns _runs = new();

    /// <summary>
    /// Both of the launcher's writers are the same one, so a message is found whichever of them it
    /// goes to.
    /// </summary>
    private static (int Exit, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        int exit = GameLauncher.Run(args, output, output);
        return (exit, output.ToString());
    }

    [Fact]
    public void A_recorded_run_verifies_and_a_bad_truncated_foreign_or_tampered_file_does_not()
    {
        var (args, file) = _runs.WithRecord("--headless", "--scene", "Match2", "--bots", "--seed", "3", "--fixed-step", "--frames", "1200");
        Assert.Equal(0, Run(args).Exit);
        var replay = ReplayRuns.Load(file);

        var (exit, output) = Run("--verify-replay", file);
        Assert.True(exit == 0, output);
        Assert.Contains($"final score {replay.FinalScore}, 1200 frames, state hash {replay.FinalHash:x16}", output);
        Assert.Contains("The re-run matches the recording.", output);

        byte[] good = File.ReadAllBytes(file);
        string dir = Path.GetDirectoryName(file)!;
        // The first two cases break the checksum. The other three are written anew by the codec,
        // so their checksum is right and a later check has to refuse them: the version, the
        // comparison after a full re-run, and the random state.
        var cases = new (string Name, byte[] Bytes, string Line)[]
        {
            ("damaged.ksr", Flipped(good), "it is damaged or truncated (its checksum does not match)"),
            ("truncated.ksr", good[..(good.Length / 2)], "it is damaged or truncated (its checksum does not match)"),
            ("other.ksr", ReplayCodec.Write(With(replay, version: "0.3")), $"made with Keepshot 0.3; this is {GameVersion.Current}"),
            ("tampered.ksr", ReplayCodec.Write(With(replay, score: replay.FinalScore + 100)), "The re-run does not match the recording"),
            ("crafted.ksr", ReplayCodec.Write(With(replay, random: Enumerable.Repeat(-1, 58).ToArray())), "its random state is malformed"),
        };
        foreach (var (name, bytes, line) in cases)
        {
            string path = Path.Combine(dir, name);
            File.WriteAllBytes(path, bytes);
            // The output is used as the assertion's message, with the case's name, since all the
            // cases share this loop.
            var (badExit, badOutput) = Run("--verify-replay", path);
            Assert.True(badExit == GameLauncher.ExitFailed, name + ": " + badOutput);
            Assert.Contains(line, badOutput);
        }
        var (missingExit, missingOutput) = Run("--verify-replay", Path.Combine(dir, "none.ksr"));
        Assert.Equal(GameLauncher.ExitFailed, missingExit);
        Assert.Contains("there is no such file", missingOutput);
    }

    [Fact]
    public void Playing_a_replay_back_keeps_no_coins_scores_or_replays_and_the_recorded_run_kept_its_own()
    {
        // A bot match in which a coin bonus is shot down some twenty seconds in: the live run keeps the coins.
        var (args, file) = _runs.WithRecord("--headless", "--scene", "Match1", "--bots", "--grant", "Coin", "--seed", "5", "--fixed-step", "--frames", "2400");
        Assert.Equal(0, Run(args).Exit);
        // The folder is the argument that follows --data-dir in the list WithRecord made.
        string dataDir = args[Array.IndexOf(args, "--data-dir") + 1];
        string db = Path.Combine(dataDir, GameDatabase.FileName);
        int coins;
        // Closed before the file's bytes are read below, so the check's own connection is not open
        // over the database while it is compared.
        using (var raw = StoreFolder.OpenRaw(db))
        {
            coins = Convert.ToInt32(StoreFolder.Scalar(raw, "SELECT value FROM prefs WHERE key = 'Coins'"));
            Assert.Equal(1L, StoreFolder.Scalar(raw, "SELECT count(*) FROM replays WHERE slot = 'last'"));
        }
        // Without coins earned in the live run, an unchanged database would prove nothing about
        // the playback.
        Assert.True(coins > 0);
        byte[] before = File.ReadAllBytes(db);

        var replay = ReplayRuns.Load(file);
        var session = new ReplaySession(replay);
        Assert.True(session.Begin(out string problem), problem);
        while (session.Step()) { }
        Assert.Null(session.Mismatch());
        // The playback granted the coins too, into its own copy of the preferences only.
        Assert.True(session.Game.Prefs.GetInt("Coins") > replay.Prefs.FirstOrDefault(p => p.Key == "Coins").Value);
        Assert.IsType<MemoryPreferenceStore>(session.Game.Prefs);

        // Verifies with the same data folder the live run used, so a playback that kept anything
        // would have this database to write to. The comparison is byte for byte and also covers
        // the session played above.
        Assert.Equal(0, Run("--verify-replay", file, "--data-dir", dataDir).Exit);
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    /// <summary>
    /// Flips the lowest bit of the tenth byte from the end in a copy; the good bytes are still
    /// needed for the truncated case.
    /// </summary>
    private static byte[] Flipped(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        copy[copy.Length - 10] ^= 1;
        return copy;
    }

    /// <summary>
    /// Copies a replay with one part changed. The hashes stay as recorded, so a raised score
    /// disagrees with its own re-run. Giving a random state also sets an impossible screen size and
    /// a huge proxy id, and the random state is what the error must name.
    /// </summary>
    private static Replay With(Replay r, string? version = null, int? score = null, int[]? random = null) => new()
    {
        GameVersion = version ?? r.GameVersion, BuildId = r.BuildId, Scene = r.Scene, Prefs = r.Prefs,
        Start = random == null ? r.Start : new EngineStartState { Seed = r.Start.Seed, Random = random, ScreenWidth = 99999999, ScreenHeight = -4, ProxyIds = [int.MaxValue] },
        Properties = r.Properties, Frames = r.Frames, EndedBySceneSwitch = r.EndedBySceneSwitch, FinalScore = score ?? r.FinalScore,
        FinalHash = r.FinalHash, SecondHashes = r.SecondHashes,
    };

    public void Dispose() => _runs.Dispose();
}
