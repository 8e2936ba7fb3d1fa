/*
 * Runs the sign-in as a small cycle: SignInNow shows the waiting state and asks the service,
 * OnSignInResult stores the outcome, and OnUpdate repaints the tint from the service's real state.
 * Three stored preferences steer it across starts: whether this is the first start, whether the
 * player stayed signed in, and whether the best scores were already reported. Only the instance
 * that wins the claim in OnFirstFrame does the automatic sign-in and the repainting.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The game-wide sign-in to the game service: signs in by itself on the first start on a device and
/// afterwards only while the player stayed signed in, keeps the state on its button's tint and status
/// text, and reports the stored best scores once, at the first successful sign-in.
/// </summary>
public sealed class GooglePlaySignInButton : Component
{
    public static GooglePlaySignInButton? instance;

    public InterfaceButton? myButton;
    public TextLabel? infoText;
    public SceneObject? failedLoginCanvas;

    /// <summary>
    /// Keeps the missing-service warning to one per instance, however often Service is read.
    /// </summary>
    [NotCloned] private bool _warnedNoService;

    public const string ConnectingText = "Connecting...";
    public const string ConnectedText = "Connected";
    public const string FailedText = "Connecting failed";
    public const string DisconnectedText = "Disconnected";

    private IGameService? Service
    {
        get
        {
            var service = Game.Services.GameService;
            if (service == null && !_warnedNoService)
            {
                _warnedNoService = true;
                Log.Warning("There is no game service: sign-in and leaderboards are off for this run.");
            }
            return service;
        }
    }

    /// <summary>
    /// Reads the service directly instead of through Service, so the check in OnUpdate never logs
    /// the warning. No service counts as signed out.
    /// </summary>
    private bool SignedIn => Game.Services.GameService?.IsAuthenticated == true;

    private InterfaceImage? Picture => myButton != null ? myButton.TargetImage : null;

    protected override void OnFirstFrame()
    {
        if (!SceneSingleton.Claim(instance, this)) return;
        instance = this;

        myButton = GetComponent<InterfaceButton>();
        if (myButton != null)
        {
            // Tint and Say set only colour and text, so they do not switch the picture or the
            // label back on.
            if (Picture != null) Picture.Enabled = false;
            myButton.Interactable = false;
        }
        if (infoText != null) infoText.Enabled = false;

        // On a device with nothing stored the defaults read 0 and 1, so the second test signs in.
        // On later starts FirstSocialLogin is 0 and AuthenticateUser alone decides.
        if (Prefs.GetInt(PrefKeys.AuthenticateUser, 0) == 1 || Prefs.GetInt(PrefKeys.FirstSocialLogin, 1) == 1)
            SignInNow();
        // Cleared whatever the sign-in brings, so the first-start attempt happens once.
        Prefs.SetInt(PrefKeys.FirstSocialLogin, 0);
    }

    protected override void OnUpdate()
    {
        if (instance != this) return;
        if (SignedIn)
        {
            Tint(Color.White);
            // The signed-out branch sets no text, which leaves the connecting, failed or
            // disconnected message readable.
            Say(ConnectedText);
        }
        else Tint(Color.Red);
    }

    public void SignInNow()
    {
        if (SignedIn) return;
        Tint(Color.Yellow);
        Say(ConnectingText);
        var service = Service;
        if (service == null) return;
        service.SetDebugLogging(true);
        service.Activate();
        Log.Info("logging in");
        service.Authenticate(OnSignInResult);
    }

    public void SignInOrOutNow()
    {
        if (SignedIn) SignOutNow();
        else SignInNow();
    }

    public void SignOutNow()
    {
        Service?.SignOut();
        Say(DisconnectedText);
        // Without this the next start would sign the player in again by itself.
        Prefs.SetInt(PrefKeys.AuthenticateUser, 0);
    }

    public void ReportHighscoresOnFirstLogin()
    {
        var service = Service;
        // The index is seats minus one: k = 2 reads "Highscore2" and reports to the board of three
        // seats. A best of 0, which is also the default for a missing score, is not sent.
        for (int k = 0; k < 4; k++)
        {
            int best = Prefs.GetInt(PrefKeys.Highscore(k), 0);
            var board = BuildSettings.LeaderboardFor(k);
            if (best > 0 && board != null) service?.ReportScore(best, board, static _ => { });
        }
        // Stops OnSignInResult from reporting again at later sign-ins.
        Prefs.SetInt(PrefKeys.HighscoreReportedAfterUpdate, 1);
    }

    private void OnSignInResult(bool success)
    {
        // An answer that arrives after the run's end removed this object has nowhere to go.
        if (!this.Exists()) return;
        Log.Info("logged into google play: " + (success ? "True" : "False"));
        if (success)
        {
            Tint(Color.White);
            Say(ConnectedText);
            Prefs.SetInt(PrefKeys.AuthenticateUser, 1);
            if (Prefs.GetInt(PrefKeys.HighscoreReportedAfterUpdate, 0) == 0) ReportHighscoresOnFirstLogin();
        }
        else
        {
            // A failure leaves AuthenticateUser as it was, so a player who had stayed signed in is
            // tried again at the next start.
            Tint(Color.Red);
            Say(FailedText);
            if (failedLoginCanvas.Exists()) failedLoginCanvas!.SetActive(true);
        }
    }

    private void Tint(Color color)
    {
        var picture = Picture;
        if (picture != null) picture.Color = color;
    }

    private void Say(string text)
    {
        if (infoText != null) infoText.Text = text;
    }
}
