/*
 * Plays whole online sessions and checks what arrives. A test makes an OnlineDevice, starts it,
 * acts through its service or its screens, and steps the game until the answers are in; then it
 * compares the server's rows, the link's request counts and the device's own database. The server
 * and its database are shared by the whole class, so accounts and scores pile up, and tests look
 * up rows by account or by start time. Link faults are set before the action they should hit and
 * mended before the final check.
 */
using System.Text;
using System.Text.Json.Nodes;
using Keepshot.Desktop;
using Keepshot.Engine;
using Keepshot.Server.Tests;
using Microsoft.Data.Sqlite;

namespace Keepshot.Tests.Desktop.Online;

/// <summary>
/// The game's online client (the desktop host's services over keepshot.db, from the headless host) against the
/// real server on a throwaway PostgreSQL, through a link that can drop connections and answers.
/// </summary>
[Collection(GameCollection.Name)]
public class OnlineClientTests : IClassFixture<RealServerFixture>, IDisposable
{
    private readonly RealServerFixture _server;
    private readonly List<OnlineDevice> _devices = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so this is the start of the current test, not of
    /// the class.
    /// </summary>
    private readonly DateTime _started = DateTime.UtcNow;

    public OnlineClientTests(RealServerFixture server)
    {
        _server = server;
        // The link belongs to the shared fixture, so faults and request counts from the test
        // before would otherwise carry over.
        _server.Link?.Heal();
    }

    private FaultyLink Link => _server.Link;

    public void Dispose()
    {
        // Mended before the devices close, so that they do not shut down against a broken link.
        _server.Link?.Heal();
        foreach (var d in _devices) d.Dispose();
    }

    private OnlineDevice Device(string name = "Ada")
    {
        // The device is given the link's address, not the server's; otherwise the faults would not
        // touch its traffic. It is listed at once so that Dispose reaches it even when the test
        // fails.
        var d = new OnlineDevice(Link.Address, name);
        _devices.Add(d);
        return d;
    }

    /// <summary>
    /// A record struct compares by value, so whole lists of rows can be checked with one
    /// Assert.Equal.
    /// </summary>
    private record struct Stored(int Board, long Score, bool Verified);

    /// <summary>The scores the server stored for this computer's account, by board and score.</summary>
    private List<Stored> ScoresOf(OnlineDevice d) =>
        _server.Rows("SELECT board, score, verified FROM scores WHERE player_id = $1 ORDER BY board, score", Guid.Parse(d.Service.PlayerId!))
            .Select(r => new Stored(Convert.ToInt32(r[0]), (long)r[1], (bool)r[2])).ToList();

    /// <summary>The events the server received since this test began (shared statistics name no account).</summary>
    private List<JsonObject> EventsSinceStart() =>
        _server.Rows("SELECT name, params::text FROM events WHERE received_at >= $1 ORDER BY id", _started)
            .Select(r => new JsonObject { ["name"] = (string)r[0], ["params"] = JsonNode.Parse((string)r[1]) }).ToList();

    /// <summary>
    /// Null when the account has no row. Reads the name as the server holds it, to set against the
    /// name the client believes it has.
    /// </summary>
    private string? NameOf(OnlineDevice d) =>
        _server.Rows("SELECT name FROM players WHERE id = $1", Guid.Parse(d.Service.PlayerId!)).Select(r => (string)r[0]).SingleOrDefault();

    /// <summary>
    /// Counts the accounts of the whole class, so it is of use only as a before and after
    /// comparison.
    /// </summary>
    private long Players => (long)_server.Rows("SELECT count(*) FROM players")[0][0];

    [PostgresFact]
    public void The_first_sign_in_registers_once_and_reports_the_stored_bests_once()
    {
        var d = Device("Ada Lovelace");
        // The bests are written to the preferences before the game runs, as if they were earned
        // offline before the first sign-in.
        d.Start(prefs =>
        {
            prefs.SetInt(PrefKeys.Highscore(0), 120);
            prefs.SetInt(PrefKeys.Highscore(2), 45);
            prefs.SetInt(PrefKeys.Highscore(5), 30);
        });
        d.Settle();

        Assert.True(d.Service.IsAuthenticated);
        Assert.Equal("Ada Lovelace", d.Service.OnlineName);
        d.Step();
        Assert.Equal("Ada Lovelace", d.Badge.detailText!.Text);
        // No match id stands behind these scores, so the server stores them as unverified.
        Assert.Equal(new[] { new Stored(0, 120, false), new Stored(2, 45, false), new Stored(5, 30, false) }, ScoresOf(d));

        // Later starts sign in to the same account and report nothing again.
        string player = d.Service.PlayerId!;
        // Counted after the first sign-in: a restart that registered again would raise the number,
        // even if the client still showed the old player id.
        long players = Players;
        d.Start();
        d.Settle();
        d.Start();
        d.Settle();
        Assert.Equal(player, d.Service.PlayerId);
        Assert.Equal(players, Players);
        Assert.Equal(3, ScoresOf(d).Count);
        Assert.Equal(1, d.Prefs.GetInt(PrefKeys.AuthenticateUser));
    }

    [PostgresFact]
    public void The_credential_is_in_an_owner_only_file_and_nowhere_else()
    {
        var d = Device().Start();
        d.Settle();
        string file = Path.Combine(d.DataDir, CredentialFile.FileName);
        string credential = File.ReadAllText(file);
        Assert.True(credential.Length >= 32);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // Stopped before the folder is searched, so that what the game writes on its way out is
        // searched as well.
        d.Stop();

        Assert.DoesNotContain(credential, d.LogText);
        // Reads raw bytes, so the database files are searched along with the text files.
        foreach (var path in Directory.GetFiles(d.DataDir).Where(p => p != file))
            Assert.DoesNotContain(credential, Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        Assert.DoesNotContain(credential, d.Log.Lines.Select(l => l.Message).Aggregate("", (a, b) => a + b));
    }

    [PostgresFact]
    public void A_rename_changes_the_online_name_on_the_badge_and_the_boards()
    {
        var d = Device().Start();
        d.PlayMatch(1, 500);
        d.Settle();
        (bool Ok, string Text)? answer = null;
        // The spaces at the ends, the control character and the signs <, > and / go, but the
        // letters of the tags stay: "<b>Hopper</b>" becomes "bHopperb". The answer arrives through
        // the callback while the game is stepped.
        d.Service.Rename("  Grace <b>Hopper</b>\u202E ", (ok, text) => answer = (ok, text));
        d.StepUntil(() => answer != null, "the rename");

        Assert.True(answer!.Value.Ok);
        Assert.Equal("Grace bHopperb", d.Service.OnlineName);
        Assert.Equal("Grace bHopperb", NameOf(d));
        d.Step();
        Assert.Equal("Grace bHopperb", d.Badge.detailText!.Text);
        // The new name has to survive a restart, and not live only in the running session.
        d.Start();
        Assert.Equal("Grace bHopperb", d.Service.OnlineName);
    }

    [PostgresFact]
    public void A_score_kept_while_the_server_is_down_is_sent_once_after_a_restart()
    {
        var d = Device().Start();
        d.Settle();
        d.Service.BeginMatch(BuildSettings.LeaderboardIds[3]);
        // The match has to be registered while the link still works. A match the server never
        // heard of would keep its score on this computer, and nothing would be queued.
        d.StepUntil(() => d.Session.Pending == 0, "the match to be registered");
        Link.Down = true;
        d.Service.ReportScore(777, BuildSettings.LeaderboardIds[3], _ => { });
        // Waiting for a failed try makes sure the score has met the dead link before the game is
        // stopped.
        d.StepUntil(() => d.Session.Waiting, "a failed try");
        d.Stop();

        // The row is in keepshot.db, not in memory.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(d.DataDir, "keepshot.db")};Pooling=false"))
        {
            // Pooling is off, so leaving the block really closes the file before the game opens it
            // again.
            db.Open();
            using var count = db.CreateCommand();
            count.CommandText = "SELECT count(*) FROM outbox WHERE kind = 'Score'";
            Assert.Equal(1L, (long)count.ExecuteScalar()!);
        }

        // Back up, but the first answers are lost on the way: the retries carry the same match id.
        Link.Down = false;
        Link.LoseAnswers = true;
        // Answers are being lost, the one to the sign-in included, so waiting for it here would
        // not end.
        d.Start(waitForSignIn: false);
        // The link notes a request before it breaks it, so a try dropped while the link was down
        // counts here too. A try whose answer was lost has already been stored by the server,
        // which makes the next one a true repeat.
        d.StepUntil(() => Link.Count("POST /v1/scores") >= 2, "two tries of the score");
        Link.LoseAnswers = false;
        d.Settle();
        d.Start();
        d.Settle();

        // One verified row, although the score was sent more than once: the repeated match id kept
        // the server from storing it again.
        Assert.Equal(new[] { new Stored(3, 777, true) }, ScoresOf(d));
        Assert.Equal(777, d.Local.Top(BuildSettings.LeaderboardIds[3], 10).Single().Score);
    }

    [PostgresFact]
    public void A_server_down_for_a_while_loses_nothing_and_gets_nothing_twice()
    {
        // Consent is given up front; without it the events below would not leave this computer.
        var d = Device().Start(prefs => prefs.SetInt(PrefKeys.ShareStatistics, 1));
        d.Settle();
        var ids = BuildSettings.LeaderboardIds;
        for (int m = 0; m < 3; m++) d.Service.BeginMatch(ids[m]); // only the last one counts: a match id is good for one score
        d.StepUntil(() => d.Session.Pending == 0, "the matches");
        Link.Down = true;
        d.Service.ReportScore(300, ids[2], _ => { });
        // The running number in playercount gives each event its own mark, so a lost or doubled
        // one can be told apart at the end.
        for (int i = 0; i < 40; i++) d.Host.Game.Services.Analytics!.CustomEvent("startGame", new Dictionary<string, object> { ["playercount"] = i, ["botcount"] = 0 });
        d.StepUntil(() => d.Session.Waiting, "a failed try");
        d.Step(30);

        // Up again, but answers are lost for a while: first those to the score, then those to the batches.
        Link.Down = false;
        Link.LoseAnswers = true;
        d.StepUntil(() => Link.Count("POST /v1/scores") >= 2, "two tries of the score");
        Link.LoseAnswers = false;
        d.Settle();
        // Batches were already posted by now, so the two new tries are counted from this number
        // and not from zero.
        int batchPosts = Link.Count("POST /v1/events");
        Link.LoseAnswers = true;
        for (int i = 40; i < 50; i++) d.Host.Game.Services.Analytics!.CustomEvent("startGame", new Dictionary<string, object> { ["playercount"] = i, ["botcount"] = 0 });
        d.StepUntil(() => Link.Count("POST /v1/events") >= batchPosts + 2, "two tries of a batch");
        Link.LoseAnswers = false;
        d.Settle();

        Assert.Equal(new[] { 300L }, ScoresOf(d).Select(s => s.Score).ToArray());
        var events = EventsSinceStart();
        // Sorted, the numbers must be exactly 0 to 49: a lost event would leave a gap, and one
        // stored twice would show as a repeat.
        Assert.Equal(Enumerable.Range(0, 50).ToArray(), events.Select(e => (int)e["params"]!["playercount"]!).Order().ToArray());
        Assert.All(events, e => Assert.Equal("startGame", (string)e["name"]!));
        Assert.True(d.Log.Contains("next try in"));
    }

    [PostgresFact]
    public void Statistics_stay_on_this_computer_until_the_player_agrees_and_stop_when_they_withdraw()
    {
        // The real menu asks once; No keeps everything local.
        var d = Device().Start(prefs =>
        {
            // Marks the menu's other one-time notices as seen, so that the statistics question is
            // the one on screen.
            prefs.SetInt(MenuNotices.WelcomeCoinsKey, 1);
            prefs.SetInt(new OneTimeBallReward().rewardPatchCode, 1);
            prefs.SetInt(new OneTimeInfo().rewardPatchCode, 1);
        }, realMenu: true);
        d.Step(90);
        var notice = d.Host.Scene.Find("Notices")!.FindDescendant("StatisticsNotice")!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(StatisticsConsent.Question, notice.FindChild("Title")!.GetComponent<TextLabel>()!.Text);
        d.Host.Input.QueueKey(Key.Escape, true); // going back answers No
        // The press needs a step of its own before the release is queued, so that the game sees
        // the key go down.
        d.Step();
        d.Host.Input.QueueKey(Key.Escape, false);
        d.Step(60);
        // The default NeverGiven tells a stored No, which is 0, from a question that was never
        // answered.
        Assert.Equal(0, d.Prefs.GetInt(PrefKeys.ShareStatistics, PrefKeys.NeverGiven));
        var analytics = d.Host.Game.Services.Analytics!;
        analytics.CustomEvent("gameOver", new Dictionary<string, object> { ["playercount"] = 0, ["points"] = 12 });
        d.Settle();
        Assert.Equal(0, d.Session.Outbox.Count(OutboxKind.Event, OutboxKind.EventBatch));
        Assert.Equal(0, Link.Count("POST /v1/events"));
        // Refusing stops the sending, not the recording: the event is still in the local analytics
        // table.
        Assert.Contains(LocalEvents(d), e => e == "gameOver");

        // Asked once only; the menu's switch changes the answer.
        d.Start(realMenu: true);
        d.Step(90);
        Assert.False(d.Host.Scene.Find("Notices")!.FindDescendant("StatisticsNotice")!.ActiveInHierarchy);
        var consent = d.Host.Scene.FindFirst<StatisticsConsent>()!;
        Assert.Equal(StatisticsConsent.NotSharedText, consent.switchText!.Text);
        consent.Toggle();
        Assert.Equal(StatisticsConsent.SharedText, consent.switchText!.Text);
        // Fetched again because the restart ended the run that the earlier object belonged to.
        analytics = d.Host.Game.Services.Analytics!;
        analytics.CustomEvent("gameOver", new Dictionary<string, object> { ["playercount"] = 1, ["points"] = 34 });
        d.Settle();
        // The points tell the three phases apart: 12 before consent, 34 while sharing, 56 just
        // before withdrawal.
        Assert.Contains(EventsSinceStart(), e => (int)e["params"]!["points"]! == 34);

        // Withdrawn: what was not sent yet is dropped.
        Link.Down = true;
        // The dead link keeps this event unsent, so that the withdrawal has something to drop.
        analytics.CustomEvent("gameOver", new Dictionary<string, object> { ["playercount"] = 1, ["points"] = 56 });
        d.StepUntil(() => d.Session.Waiting, "a failed try");
        consent.Toggle();
        // Checked without a step in between: the switch itself empties the queue.
        Assert.Equal(0, d.Session.Outbox.Count(OutboxKind.Event, OutboxKind.EventBatch));
        Link.Down = false;
        d.Settle();
        // Checked after the link is back and the game has had time to send, so an event merely
        // held up would be found.
        Assert.DoesNotContain(EventsSinceStart(), e => (int)e["params"]!["points"]! == 56);
    }

    private static List<string> LocalEvents(OnlineDevice d)
    {
        // An unpooled connection of its own, closed on return, so no handle on the running game's
        // database is left open.
        using var db = new SqliteConnection($"Data Source={Path.Combine(d.DataDir, "keepshot.db")};Pooling=false");
        db.Open();
        using var select = db.CreateCommand();
        select.CommandText = "SELECT name FROM analytics";
        using var reader = select.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    [PostgresFact]
    public void The_boards_come_from_the_server_with_my_rank_and_fall_back_to_this_computer()
    {
        // Ten players ahead of Ada: her rank is below the top ten shown.
        for (int i = 0; i < 10; i++)
        {
            // P0 to P8 score 500 to 508 and Bob 509, so Bob leads and Ada's 200 comes eleventh.
            var other = Device(i == 9 ? "Bob" : "P" + i).Start();
            other.PlayMatch(4, 500 + i);
            other.Settle();
            other.Stop();
        }
        // The stored best of 90 is reported as well, but the board must rank her by the better
        // 200.
        var ada = Device("Ada").Start(prefs => prefs.SetInt(PrefKeys.Highscore(4), 90));
        ada.PlayMatch(4, 200);
        ada.Settle();

        ada.Service.ShowLeaderboard(BuildSettings.LeaderboardIds[4]);
        ada.Step();
        var screen = ada.Host.Scene.Find(LeaderboardScreen.ObjectName)!;
        // One step draws the screen before the answer is in, which is the moment the loading text
        // is for.
        Assert.Equal(OnlineBoardsView.LoadingText, screen.FindDescendant("Empty")!.GetComponent<TextLabel>()!.Text);
        ada.StepUntil(() => ada.Host.Scene.Find(LeaderboardScreen.ObjectName)?.GetComponent<LeaderboardScreen>()?.Online?.Loading == false &&
                            ada.Host.Scene.Find(LeaderboardScreen.ObjectName)?.FindDescendant("Row1") != null, "the online board");
        // Looked up again after the wait, so that the checks read the screen now in the scene.
        screen = ada.Host.Scene.Find(LeaderboardScreen.ObjectName)!;
        // Captures the variable, not the object, so it follows the later assignments to screen.
        string Cell(string row, string cell) => screen.FindDescendant(row)!.FindChild(cell)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal(("Bob", "509"), (Cell("Row1", "Name"), Cell("Row1", "Score")));
        Assert.Equal(("11.", "You", "200"), (Cell("MyRank", "Rank"), Cell("MyRank", "Name"), Cell("MyRank", "Score")));
        Assert.Contains("your rank: 11", screen.FindDescendant("Subtitle")!.GetComponent<TextLabel>()!.Text);
        Assert.Null(screen.FindDescendant("OnlineFailed"));

        // Ada's unverified report shows its mark on the overview of a board where it ranks.
        var adaBoard = ada.Service;
        adaBoard.ShowAllLeaderboards();
        ada.StepUntil(() => ada.Host.Scene.Find(LeaderboardScreen.ObjectName)?.FindDescendant("Board5")?.FindDescendant("Row1") != null, "the overview");
        screen = ada.Host.Scene.Find(LeaderboardScreen.ObjectName)!;
        Assert.Null(screen.FindDescendant("OnlineFailed"));

        // Only board reads get the 503 and other requests still pass, so what is tested is the
        // fallback and not a lost sign-in.
        Link.FailBoards = true;
        ada.Service.ShowLeaderboard(BuildSettings.LeaderboardIds[4]);
        ada.StepUntil(() => ada.Host.Scene.Find(LeaderboardScreen.ObjectName)?.FindDescendant("OnlineFailed") != null, "the failure line");
        screen = ada.Host.Scene.Find(LeaderboardScreen.ObjectName)!;
        Assert.Equal(OnlineBoardsView.FailedText, screen.FindDescendant("OnlineFailed")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(("Ada", "200"), (Cell("Row1", "Name"), Cell("Row1", "Score"))); // this computer's board
    }

    [PostgresFact]
    public void Unverified_reports_are_marked_on_the_online_board()
    {
        // Tops the other scores this class puts on board 1, 500 and 250, so Cy is in Row1
        // whichever test ran first.
        var d = Device("Cy").Start(prefs => prefs.SetInt(PrefKeys.Highscore(1), 999_999));
        d.Settle();
        d.Service.ShowLeaderboard(BuildSettings.LeaderboardIds[1]);
        d.StepUntil(() => d.Host.Scene.Find(LeaderboardScreen.ObjectName)?.FindDescendant("Row1") != null, "the online board");
        var row = d.Host.Scene.Find(LeaderboardScreen.ObjectName)!.FindDescendant("Row1")!;
        // The mark takes the place of the date in the row.
        Assert.Equal(("Cy", "999,999", OnlineBoardsView.UnverifiedText),
            (row.FindChild("Name")!.GetComponent<TextLabel>()!.Text, row.FindChild("Score")!.GetComponent<TextLabel>()!.Text, row.FindChild("Date")!.GetComponent<TextLabel>()!.Text));
    }

    [PostgresFact]
    public void A_request_the_server_refuses_for_good_is_dropped_and_does_not_hold_up_the_rest()
    {
        var d = Device().Start();
        d.Settle();
        // Both rows go straight into the outbox, past the service, which would not queue them. The
        // first is well formed but names a match the server does not know; the second cannot even
        // be read.
        d.Session.Outbox.Add(OutboxKind.Score, "no-such-match", "{\"matchId\":\"" + Guid.NewGuid() + "\",\"score\":5,\"seconds\":1}");
        d.Session.Outbox.Add(OutboxKind.Score, "damaged", "not json");
        // Queued behind the two bad rows, so it arrives only if they are cleared out of the way.
        d.PlayMatch(0, 42);
        d.Settle();

        Assert.Equal(new[] { 42L }, ScoresOf(d).Select(s => s.Score).ToArray());
        Assert.True(d.Log.Contains("refused a score: HTTP 404 (match_not_found:"));
        Assert.True(d.Log.Contains("is damaged"));
    }

    [PostgresFact]
    public void The_rename_panel_takes_typed_names_and_shows_the_answer()
    {
        var d = Device().Start(realMenu: true);
        d.Step(3);
        var menu = d.Host.Scene.Find("Menu")!;
        var rename = menu.FindChild("Rename")!;
        Assert.True(rename.ActiveSelf); // signed in online: the rename control is offered
        // Invokes the button's own click event, so the panel opens by the same path as for a
        // player.
        rename.GetComponent<InterfaceButton>()!.OnClick.Invoke(d.Host.Log);
        var panel = d.Host.Scene.FindFirst<RenamePanel>()!;
        d.Step(30);
        Assert.True(panel.isOpen);
        Assert.True(d.Host.Input.WantsText);
        // The field starts with the current name, so three erases are needed before a new one.
        Assert.Equal("Ada", panel.typed);

        // Erases, markup and controls left out, at most 20 characters; Space types a space, it presses nothing.
        d.Host.Input.QueueText("\b\b\bGrace <i>\u0007Hopper</i> and many more letters");
        d.Host.Input.QueueKey(Key.Space, true);
        d.Step();
        d.Host.Input.QueueKey(Key.Space, false);
        // The three erases remove "Ada". Without <, >, / and the control character the text reads
        // "Grace iHopperi and many more letters", and its first 20 characters end at the "m".
        Assert.Equal("Grace iHopperi and m", panel.typed);
        Assert.True(panel.isOpen);
        // Thirteen erases take the 20 characters down to the 7 of "Grace i", and the Enter text
        // then submits them.
        d.Host.Input.QueueText("\b\b\b\b\b\b\b\b\b\b\b\b\b" + InputSystem.EnterText);
        d.Step();
        // After one step the answer is still out, so the panel shows that it is saving and closes
        // only when the reply comes.
        Assert.Equal(RenamePanel.SavingText, panel.messageText!.Text);
        d.StepUntil(() => !panel.isOpen, "the rename");

        Assert.Equal("Grace i", d.Service.OnlineName);
        Assert.Equal("Grace i", NameOf(d));
        Assert.False(d.Host.Input.WantsText);
        Assert.Equal("You are now Grace i.", panel.messageText!.Text);
    }

    [PostgresFact]
    public void A_match_started_while_the_server_is_down_is_told_once_it_is_back_and_otherwise_stays_on_this_computer()
    {
        var d = Device().Start();
        d.Settle();
        var id = BuildSettings.LeaderboardIds[0];

        // Down at the start, back while the match lasts: the score counts online.
        Link.Down = true;
        d.Service.BeginMatch(id);
        d.StepUntil(() => Link.Count("POST /v1/matches") >= 2, "a second try of the match");
        Link.Down = false;
        // Two tries met the dead link, so a third is needed to fetch the match id.
        d.StepUntil(() => d.Session.Pending == 0 && Link.Count("POST /v1/matches") >= 3, "the match id");
        d.Service.ReportScore(150, id, _ => { });
        d.Settle();
        // Verified, although the match was registered late: it is enough that the id came before
        // the score was reported.
        Assert.Equal(new[] { new Stored(0, 150, true) }, ScoresOf(d));

        // Down for the whole match: the score stays on this computer, nothing is queued.
        Link.Down = true;
        d.Service.BeginMatch(id);
        // The count runs on from the first match, which took at least three tries, so a fourth is
        // awaited here.
        d.StepUntil(() => Link.Count("POST /v1/matches") >= 4 && d.Session.Pending == 0, "a failed try");
        d.Service.ReportScore(90, id, _ => { });
        d.Step(5);
        Assert.Equal(0, d.Session.Outbox.Count());
        Link.Down = false;
        // Gives the game time to send with the link back up, so a score that was only delayed
        // would show on the server.
        d.Step(30);
        Assert.Equal(new[] { new Stored(0, 150, true) }, ScoresOf(d));
        // The local board keeps both scores, highest first, whether or not the server heard of
        // them.
        Assert.Equal(new long[] { 150, 90 }, d.Local.Top(id, 10).Select(e => e.Score));
        Assert.True(d.Log.Contains("kept on this computer only: the online server could not be reached while the match lasted"));
    }

    [PostgresFact]
    public void A_match_that_starts_while_the_sign_in_is_on_its_way_is_told_of_once_it_is_in()
    {
        // The first start makes the account, so the second one signs in to an account that already
        // exists.
        var d = Device().Start();
        d.Settle();
        d.Start(waitForSignIn: false);
        // Guards the premise: had the sign-in already finished, the match would start in the
        // ordinary way and the test would show nothing.
        Assert.True(d.Service.IsSigningIn);
        d.Service.BeginMatch(BuildSettings.LeaderboardIds[1]);
        d.StepUntil(() => d.Service.IsAuthenticated && d.Session.Pending == 0, "the sign-in and the match id");
        d.Service.ReportScore(250, BuildSettings.LeaderboardIds[1], _ => { });
        d.Settle();
        // The verified mark shows that the match was registered, and not just its score sent.
        Assert.Equal(new[] { new Stored(1, 250, true) }, ScoresOf(d));
    }

    [PostgresFact]
    public void A_profile_name_the_server_refuses_makes_the_account_as_Player()
    {
        // U+3164 draws nothing: the server refuses it, our cleaning keeps it as a letter.
        var d = Device("\u3164\u3164").Start();
        d.Settle();
        Assert.True(d.Service.IsAuthenticated);
        // The client and the server must agree on the replacement name, so both are checked.
        Assert.Equal("Player", d.Service.OnlineName);
        Assert.Equal("Player", NameOf(d));
        Assert.True(d.Log.Contains("refused the name"));
    }
}
