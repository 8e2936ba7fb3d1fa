using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Online;

/// <summary>
/// One computer playing against an online server: a data folder of its own (keepshot.db, keepshot.log, the
/// credential file) that outlives each run, while every <see cref="Start"/> is a new process state with the
/// desktop host's own local data and online services over it and the menu's online controls.
/// </summary>
internal sealed class OnlineDevice : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "keepshot-online-" + Guid.NewGuid().ToString("N"));
    private readonly Uri _server;
    private readonly string _profileName;
    private ConsoleFileLog? _fileLog;
    private LocalData? _data;
    private OnlineSetup? _online;

    public OnlineDevice(Uri server, string profileName = "Ada")
    {
        _server = server;
        _profileName = profileName;
        Directory.CreateDirectory(DataDir);
    }

    public HeadlessHost Host = null!;
    public MemoryLog Log = null!;
    public SignInStatusView Badge = null!;
    public LeaderboardsGeneralButton Boards = null!;

    public OnlineGameService Service => _online!.GameService;
    public OnlineAnalytics Analytics => _online!.Analytics;
    public OnlineSession Session => _online!.Session;
    public IPreferenceStore Prefs => _data!.Prefs;
    public LocalLeaderboard Local => _data!.Leaderboard!;

    /// <summary>Starts the game on this computer (ending a run that is still going), runs the menu's first frame and waits for the sign-in.</summary>
    /// <param name="realMenu">The menu of the real scene data instead of only its online controls.</param>
    public OnlineDevice Start(Action<IPreferenceStore>? beforeStart = null, TimeSpan? retryBase = null, bool waitForSignIn = true, bool realMenu = false)
    {
        Stop();
        GameStatics.Reset();
        _fileLog = new ConsoleFileLog(DataDir, TextWriter.Null);
        Log = new MemoryLog(_fileLog);
        _data = LocalData.Open(DataDir, Log);
        beforeStart?.Invoke(_data.Prefs);
        _online = OnlineSetup.Open(_server, DataDir, _data, Log, _profileName, TimeSpan.FromSeconds(2));
        _online.Session.RetryBase = retryBase ?? TimeSpan.FromMilliseconds(50);
        _online.Session.RetryMax = TimeSpan.FromMilliseconds(400);
        Host = new HeadlessHost(new GameSetup
        {
            Log = Log,
            Seed = 1,
            Prefs = _data.Prefs,
            Services = new OnlineServices { GameService = _online.GameService, Analytics = _online.Analytics },
        });
        _online.GameService.AttachScreens(Host.Game);
        if (realMenu)
        {
            GameScenes.RegisterAll(Host.Game);
            Host.Game.LoadSceneNow(SceneNames.Menu);
        }
        else Host.Load(scene => (Badge, Boards) = OnlineKit.BuildMenu(scene), "Menu");
        Step();
        if (waitForSignIn) StepUntil(() => !Service.IsSigningIn, "the sign-in to answer");
        return this;
    }

    /// <summary>One frame, with the service's answers handed over first as the desktop loop does.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Service.Update(HeadlessHost.DefaultDelta);
            Host.Step();
        }
    }

    /// <summary>Steps frames until the condition holds; fails when it does not within the given real seconds (default 20).</summary>
    public void StepUntil(Func<bool> done, string what, double seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > end) Assert.Fail($"Waited {seconds} s for {what}.");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Until every call has been answered and the outbox is empty (or waits for a server that is down).</summary>
    public void Settle() => StepUntil(() => Session.Pending == 0 && Session.Outbox.Count() == 0, "the outbox to empty");

    /// <summary>A match of the given leaderboard as the game plays it: announced at its start, its score reported at its end.</summary>
    public void PlayMatch(int board, long score)
    {
        var id = BuildSettings.LeaderboardIds[board];
        Service.BeginMatch(id);
        StepUntil(() => Session.Pending == 0, "the match to be registered");
        Service.ReportScore(score, id, _ => { });
        Step();
    }

    public string LogText => File.Exists(Path.Combine(DataDir, "keepshot.log")) ? ReadShared(Path.Combine(DataDir, "keepshot.log")) : "";

    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Stop()
    {
        _online?.Dispose();
        _online = null;
        _data?.Dispose();
        _data = null;
        _fileLog?.Dispose();
        _fileLog = null;
    }

    public void Dispose()
    {
        Stop();
        GameStatics.Reset();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
