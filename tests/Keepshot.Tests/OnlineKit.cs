using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>
/// Runs of the game on one device: the store and the local leaderboard outlive each run, while every run
/// gets a new process state, a new game and a fresh local game service that starts signed out.
/// A run's menu holds the sign-in object, the account badge and the leaderboard control of the real scene data.
/// </summary>
internal sealed class OnlineKit : IDisposable
{
    public readonly MemoryPreferenceStore Prefs = new();
    public readonly MemoryLog DeviceLog = new();
    public readonly GameDatabase Database;
    public readonly LocalLeaderboard Board;

    public HeadlessHost Host = null!;
    public LocalGameService Service = null!;
    public SignInStatusView Badge = null!;
    public LeaderboardsGeneralButton Boards = null!;

    public OnlineKit()
    {
        Database = GameDatabase.OpenInMemory(DeviceLog, LocalData.Tables);
        Board = new LocalLeaderboard(Database);
    }

    public GooglePlaySignInButton SignIn => GooglePlaySignInButton.instance!;

    /// <summary>Starts the game again (a new process) with the given outcome of its sign-ins, and runs the menu's first frame.</summary>
    public OnlineKit Start(bool signInSucceeds = true)
    {
        GameStatics.Reset();
        var log = new MemoryLog();
        Host = new HeadlessHost(new GameSetup { Log = log, Seed = 1, Prefs = Prefs, Services = new OnlineServices() });
        Service = new LocalGameService(Board, log, "Ada") { NextSignInSucceeds = signInSucceeds };
        Service.AttachScreens(Host.Game);
        Host.Game.Services.GameService = Service;
        Host.Load(scene => (Badge, Boards) = BuildMenu(scene), "Menu");
        Step();
        return this;
    }

    /// <summary>The online part of the menu: the sign-in object, the account badge and the leaderboard control.</summary>
    public static (SignInStatusView Badge, LeaderboardsGeneralButton Boards) BuildMenu(Scene scene)
    {
        OnlineControls.SignIn(scene);
        var canvas = MatchKit.Canvas(scene);
        return (OnlineControls.AccountBadge(canvas),
            OnlineControls.LeaderboardButton(canvas, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(250, 90)));
    }

    /// <summary>Steps frames, letting the service finish its work between them as the desktop loop does.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Service.Update(HeadlessHost.DefaultDelta);
            Host.Step();
        }
    }

    /// <summary>Long enough for a sign-in to answer.</summary>
    public void WaitForSignIn() => Step((int)MathF.Ceiling(LocalGameService.SignInDelay / HeadlessHost.DefaultDelta) + 2);

    public InterfaceImage Picture => SignIn.myButton!.TargetImage!;

    public string InfoText => SignIn.infoText!.Text;

    public LeaderboardScreen? Screen => Host.Scene.Find(LeaderboardScreen.ObjectName)?.GetComponent<LeaderboardScreen>();

    public void Dispose()
    {
        Board.Dispose();
        Database.Dispose();
        GameStatics.Reset();
    }
}
