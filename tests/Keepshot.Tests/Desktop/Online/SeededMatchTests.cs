/*
 * Plays matches on an online device against a running server and compares the game's seed, score
 * and replay with the rows in the server's database. Start signs a device in on the real menu,
 * then makes the service the scene gate and a recorder the game's observer. Loading a match scene
 * then waits on the service for a seed, and going back to the menu ends the recording, which is
 * handed to the service. The tests share one server and database, so their queries are limited to
 * the device's player or match.
 */
using Keepshot.Desktop;
using Keepshot.Engine;
using Keepshot.Server.Tests;

namespace Keepshot.Tests.Desktop.Online;

/// <summary>
/// Online, a match scene waits for the server's match id and seed before it is built, the match is played from that
/// seed, and its replay follows its score; without an answer in time the match is seeded here and sent without one.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SeededMatchTests(RealServerFixture server) : IClassFixture<RealServerFixture>, IDisposable
{
    private readonly List<OnlineDevice> _devices = new();

    /// <summary>
    /// The fixture outlives the test, so a link left down by a failed assertion is healed for the
    /// next one. Link is null when no PostgreSQL was found and the server was not started.
    /// </summary>
    public void Dispose()
    {
        server.Link?.Heal();
        foreach (var d in _devices) d.Dispose();
    }

    private (OnlineDevice Device, List<Replay> Recorded) Start()
    {
        var d = new OnlineDevice(server.Link.Address, "Seeded");
        _devices.Add(d);
        d.Start(realMenu: true);
        d.Settle();
        var game = d.Host.Game;
        // Set after the menu has loaded and the sign-in has settled, so the first switch the gate
        // can hold is the one to the match.
        game.SceneGate = d.Service;
        var recorded = new List<Replay>();
        var recorder = new MatchRecorder(PlayOptions.Default);
        recorder.Finished += (replay, _) =>
        {
            recorded.Add(replay);
            d.Service.MatchRecorded(replay, ReplayCodec.Write(replay));
        };
        game.Observer = recorder;
        GameModeManager.instance!.currentGameType = GameType.OnePlayer;
        GameModeManager.instance.numberOfBots = 1;
        return (d, recorded);
    }

    [PostgresFact]
    public void The_match_waits_for_the_servers_seed_is_played_from_it_and_its_replay_follows_its_score()
    {
        var (d, recorded) = Start();
        var game = d.Host.Game;
        string board = BuildSettings.LeaderboardIds[1];

        game.LoadScene(MatchScene.NameFor(1));
        // One frame is enough to ask for the switch but not to make it: the menu stays the current
        // scene while the gate holds.
        d.Step();
        Assert.True(game.IsSwitchHeld);
        Assert.Equal(SceneNames.Menu, game.Scene.Name);
        d.StepUntil(() => game.Scene.Name == MatchScene.NameFor(1), "the match scene");

        // The device has a new data folder and player, so Single also proves that the one load
        // registered one match.
        var match = server.Rows("SELECT id, seed FROM matches WHERE player_id = $1", Guid.Parse(d.Service.PlayerId!)).Single();
        int seed = (int)match[1];
        Assert.Equal(seed, game.Random.Seed);
        d.Step(120);
        var score = game.Scene.Find(ObjectNames.ScoreText)!.GetComponent<ScoreText>()!.currentScore;
        // Reported before the menu is loaded, because that switch finishes the recording and sends
        // the replay, which has to come after its score.
        d.Service.ReportScore(score, board, _ => { });
        game.LoadScene(SceneNames.Menu);
        d.Step();
        d.Settle();

        var replay = Assert.Single(recorded);
        Assert.Equal(seed, replay.Start.Seed);
        // The recorded start state equals that of a fresh source with this seed, so nothing was
        // drawn from it before the recording began.
        Assert.Equal(new RandomSource(seed).CaptureState(), replay.Start.Random);
        var stored = server.Rows("SELECT s.score, s.check_state, r.data FROM scores s JOIN match_replays r ON r.match_id = s.match_id WHERE s.match_id = $1", match[0]).Single();
        Assert.Equal((long)score, stored[0]);
        Assert.Equal("pending", stored[1]); // this server leaves the re-runs to the server tests
        Assert.Equal(ReplayCodec.Write(replay), (byte[])stored[2]);
    }

    [PostgresFact]
    public void Without_the_servers_answer_the_match_is_seeded_here_and_no_replay_is_sent()
    {
        var (d, recorded) = Start();
        var game = d.Host.Game;
        // Cut after the sign-in has settled, so it is the request for the seed that gets no
        // answer.
        server.Link.Down = true;
        int before = game.Random.Seed;
        game.LoadScene(MatchScene.NameFor(1));
        d.StepUntil(() => game.Scene.Name == MatchScene.NameFor(1), "the match scene");
        Assert.Equal(before, game.Random.Seed);
        Assert.True(d.Log.Contains("did not give the match its seed"));
        // Back up before the match ends, so that a missing replay cannot be put down to a dead
        // link.
        server.Link.Down = false;
        d.Step(30);
        game.LoadScene(SceneNames.Menu);
        d.Step();
        d.Settle();
        Assert.Single(recorded);
        Assert.Empty(server.Rows("SELECT 1 FROM match_replays r JOIN matches m ON m.id = r.match_id WHERE m.player_id = $1", Guid.Parse(d.Service.PlayerId!)));
    }
}
