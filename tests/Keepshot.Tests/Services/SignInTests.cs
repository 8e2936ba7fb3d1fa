/*
 * Checks signing in and out of the game service, what the menu shows at each stage, and which best
 * scores reach the leaderboards. Calling _device.Start() again within a test stands for the next
 * launch on the same device: preferences and boards carry over, while the count of sign-in
 * attempts begins anew. Sign-in takes time, so tests call WaitForSignIn before they look at its
 * outcome. What is stored under FirstSocialLogin and AuthenticateUser decides whether a launch
 * signs in by itself.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Services;

[Collection(GameCollection.Name)]
public class SignInTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and disposes it afterwards, so no stored choice
    /// or score passes from one test to another.
    /// </summary>
    private readonly OnlineKit _device = new();

    public void Dispose() => _device.Dispose();

    private static readonly string[] Ids = BuildSettings.LeaderboardIds.ToArray();

    /// <summary>
    /// Flattens the boards in the order of Ids, taking up to 100 entries of each, so expected rows
    /// must be listed in that order too.
    /// </summary>
    private (string Board, long Score)[] Rows() =>
        Ids.SelectMany(id => _device.Board.Top(id, 100).Select(e => (id, e.Score))).ToArray();

    [Fact]
    public void The_very_first_start_signs_in_by_itself_and_shows_each_state()
    {
        var d = _device.Start();

        Assert.Equal(1, d.Service.SignInAttempts);
        // The fallback is 1, so a 0 can only come from a stored value. The later checks of
        // AuthenticateUser after a sign-out work the same way.
        Assert.Equal(0, d.Prefs.GetInt(PrefKeys.FirstSocialLogin, 1));
        Assert.Equal("Connecting...", d.InfoText);
        Assert.Equal(Color.Red, d.Picture.Color); // the every-frame tint replaces the yellow of the call
        Assert.False(d.Picture.Enabled);
        Assert.False(d.SignIn.myButton!.Interactable);
        Assert.False(d.SignIn.infoText!.Enabled);
        d.Step();
        Assert.Equal("Connecting...", d.Badge.statusText!.Text);

        d.WaitForSignIn();

        Assert.True(d.Service.IsAuthenticated);
        Assert.Equal("Connected", d.InfoText);
        Assert.Equal(Color.White, d.Picture.Color);
        Assert.Equal(1, d.Prefs.GetInt(PrefKeys.AuthenticateUser));
        Assert.Equal(1, d.Prefs.GetInt(PrefKeys.HighscoreReportedAfterUpdate));
        Assert.Equal(("Connected", "Ada"), (d.Badge.statusText!.Text, d.Badge.detailText!.Text));
        Assert.Equal(Color.White, d.Badge.picture!.Color);
        Assert.True(d.Host.Log.Contains("logged into google play: True"));
    }

    [Fact]
    public void A_failed_first_sign_in_is_not_retried_and_the_leaderboard_control_starts_one()
    {
        var d = _device.Start(signInSucceeds: false);
        d.WaitForSignIn();

        Assert.Equal("Connecting failed", d.InfoText);
        Assert.Equal(Color.Red, d.Picture.Color);
        Assert.True(d.SignIn.failedLoginCanvas!.ActiveSelf);
        Assert.False(d.Prefs.HasKey(PrefKeys.AuthenticateUser));
        Assert.True(d.Host.Log.Contains("logged into google play: False"));
        // Nothing in the test closes the failure canvas; it has to go away by itself within these
        // 242 steps.
        d.Step(4 * 60 + 2);
        Assert.False(d.SignIn.failedLoginCanvas!.ActiveSelf);

        // The second launch on this device: the automatic first attempt is spent and no success
        // was stored, so 60 steps pass without an attempt.
        d = _device.Start();
        d.Step(60);
        Assert.Equal(0, d.Service.SignInAttempts);
        Assert.Equal(SignInStatusView.NotSignedInText, d.Badge.statusText!.Text);

        // While signed out, this press only starts a sign-in and opens no screen. The second press
        // opens one, with a null boardId because no single board was chosen.
        d.Boards.ShowAllLeaderboards();
        Assert.Equal(1, d.Service.SignInAttempts);
        d.WaitForSignIn();
        Assert.True(d.Service.IsAuthenticated);
        Assert.Null(d.Screen); // the player presses again once connected

        d.Boards.ShowAllLeaderboards();
        d.Step();
        Assert.Null(d.Screen!.boardId);
    }

    [Fact]
    public void After_a_success_the_next_start_signs_in_by_itself_and_after_a_sign_out_it_does_not()
    {
        _device.Start().WaitForSignIn();

        var d = _device.Start();
        Assert.Equal(1, d.Service.SignInAttempts);
        d.WaitForSignIn();
        Assert.True(d.Service.IsAuthenticated);

        d.SignIn.SignInNow(); // already signed in: nothing at all
        Assert.Equal(1, d.Service.SignInAttempts);

        // The badge control works both ways; the player is signed in here, so it signs out.
        d.Badge.SignInOrOut();
        d.Step();
        Assert.False(d.Service.IsAuthenticated);
        Assert.Equal("Disconnected", d.InfoText);
        Assert.Equal(Color.Red, d.Picture.Color);
        Assert.Equal(0, d.Prefs.GetInt(PrefKeys.AuthenticateUser, 1));

        d = _device.Start();
        d.Step(60);
        Assert.Equal(0, d.Service.SignInAttempts);
    }

    [Fact]
    public void A_sign_out_before_any_sign_in_of_the_run_only_remembers_the_choice()
    {
        _device.Start().WaitForSignIn();
        // With 0 stored, the next launch makes no attempt of its own, so the sign-out below comes
        // before any sign-in of that run.
        _device.Prefs.SetInt(PrefKeys.AuthenticateUser, 0);
        var d = _device.Start();

        d.SignIn.SignOutNow();

        Assert.Equal("Disconnected", d.InfoText);
        Assert.Equal(0, d.Prefs.GetInt(PrefKeys.AuthenticateUser, 1));
        Assert.Equal(0, d.Service.SignInAttempts);
    }

    [Fact]
    public void Stored_bests_are_reported_once_at_the_first_success_and_never_those_of_five_or_six_seats()
    {
        // Index k holds the best for k + 1 seats. Of these only 120 and 45 are reported: the zeros
        // are left out, and so are 300 and 500, which belong to five and six seats.
        int[] bests = { 120, 0, 45, 0, 300, 500 };
        for (int k = 0; k < bests.Length; k++) _device.Prefs.SetInt(PrefKeys.Highscore(k), bests[k]);

        var d = _device.Start(signInSucceeds: false);
        d.WaitForSignIn();
        Assert.Empty(Rows());
        // A failed sign-in leaves the flag at 0, so the bests are still due at the next success.
        Assert.Equal(0, d.Prefs.GetInt(PrefKeys.HighscoreReportedAfterUpdate));

        d.Service.NextSignInSucceeds = true;
        d.SignIn.SignInNow();
        d.WaitForSignIn();
        Assert.Equal(new[] { (Ids[0], 120L), (Ids[2], 45L) }, Rows());
        Assert.Equal(1, d.Prefs.GetInt(PrefKeys.HighscoreReportedAfterUpdate));

        // Another sign-in in the same run and one in a new launch must both leave the two rows as
        // they are.
        d.SignIn.SignOutNow();
        d.SignIn.SignInNow();
        d.WaitForSignIn();
        _device.Start().WaitForSignIn();
        Assert.Equal(2, Rows().Length);
    }

    /// <summary>
    /// The board follows the seats in the match, bots included: one player with 5 bots makes six
    /// seats, hence index 5.
    /// </summary>
    [Theory]
    [InlineData(GameType.FivePlayer, 0, 4)]
    [InlineData(GameType.OnePlayer, 5, 5)]
    public void Bests_of_five_or_six_seats_reach_their_board_at_the_end_of_such_a_match(GameType type, int bots, int index)
    {
        var d = _device.Start();
        d.WaitForSignIn();
        ScoreText score = null!;
        d.Host.Load(scene =>
        {
            MatchKit.Roster(scene, type, bots);
            score = MatchKit.ScoreLabel(scene);
            MatchKit.EndLabels(scene);
        }, "Match");
        d.Step();
        score.IncreaseScore(77);

        score.SetWinningScore();
        d.Step();

        Assert.Equal(new[] { (Ids[index], 77L) }, Rows());
    }

    [Fact]
    public void A_copy_in_a_later_scene_removes_itself_and_the_first_lives_on()
    {
        var d = _device.Start();
        var first = d.SignIn;
        d.Host.Load(scene => OnlineControls.SignIn(scene), "Next");
        d.Step(2);

        Assert.Same(first, GooglePlaySignInButton.instance);
        Assert.Single(d.Host.Scene.FindAll<GooglePlaySignInButton>());
        // The copy made no attempt of its own, and the one begun before the scene change still
        // completes on the surviving control.
        Assert.Equal(1, d.Service.SignInAttempts);
        d.WaitForSignIn();
        Assert.Equal("Connected", d.InfoText);
    }

    [Fact]
    public void Without_a_game_service_the_menu_says_offline_and_nothing_breaks()
    {
        GameStatics.Reset();
        var host = MatchKit.Host();
        SignInStatusView badge = null!;
        LeaderboardsGeneralButton boards = null!;
        host.Load(scene => (badge, boards) = OnlineKit.BuildMenu(scene));
        host.Step(3);
        boards.ShowAllLeaderboards();
        badge.SignInOrOut();
        host.Step(3);

        Assert.Equal(SignInStatusView.OfflineText, badge.statusText!.Text);
        // Both controls were pressed and several steps ran, yet only one warning is logged.
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no game service"));
        MatchKit.AssertNoErrors(host);
    }
}
