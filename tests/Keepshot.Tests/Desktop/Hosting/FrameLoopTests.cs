using System.Runtime.InteropServices;
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Hosting;

[Collection(GameCollection.Name)]
public class FrameLoopTests
{
    /// <summary>A renderer that fails the frames it is told to.</summary>
    private sealed class FailingBackend(Func<int, bool> fails) : IRenderBackend
    {
        public int Calls;
        public void Submit(DrawList list)
        {
            if (fails(Calls++)) throw new InvalidOperationException($"draw {Calls} broke");
        }
    }

    private static (Game Game, DesktopAppServices App, MemoryLog Log) NewGame()
    {
        var log = new MemoryLog();
        var app = new DesktopAppServices(log);
        var game = new Game(new GameSetup { Log = log, App = app, Seed = 1 });
        game.Scenes.Register("Empty", _ => { });
        game.LoadSceneNow("Empty");
        return (game, app, log);
    }

    [Fact]
    public void Failing_frames_are_logged_and_the_loop_goes_on()
    {
        var (game, app, log) = NewGame();
        var backend = new FailingBackend(call => call is 2 or 3 or 7);
        using var surface = new HeadlessSurface(640, 360, log);

        int exit = new FrameLoop(game, surface, backend, app, new HostOptions { Frames = 10, FixedStep = true }).Run();

        Assert.Equal(0, exit);
        Assert.Equal(10, backend.Calls);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("broke")));
        Assert.Equal(10, game.Clock.FrameCount);
        Assert.Equal(10 / 60.0, game.Clock.Time, 6);
        Assert.Equal((640, 360), (game.Screen.Width, game.Screen.Height));
    }

    [Fact]
    public void A_long_run_of_failing_frames_ends_the_run()
    {
        var (game, app, log) = NewGame();
        var backend = new FailingBackend(_ => true);
        using var surface = new HeadlessSurface(640, 360, log);

        int exit = new FrameLoop(game, surface, backend, app, new HostOptions { FixedStep = true }).Run();

        Assert.Equal(1, exit);
        Assert.Equal(FrameLoop.MaxConsecutiveFailures, backend.Calls);
    }

    [Fact]
    public void The_game_asking_to_quit_ends_the_loop_after_that_frame()
    {
        var (game, app, log) = NewGame();
        var backend = new FailingBackend(call => { if (call == 4) app.Quit(); return false; });
        using var surface = new HeadlessSurface(640, 360, log);

        Assert.Equal(0, new FrameLoop(game, surface, backend, app, new HostOptions()).Run());
        Assert.Equal(5, backend.Calls);
    }

    /// <summary>A local service that counts its calls.</summary>
    private sealed class CountingService : ILocalService
    {
        public int Updates;
        public void Update(float realSeconds) => Updates++;
    }

    [Fact]
    public void A_steady_frame_of_the_loop_allocates_nothing()
    {
        var (game, app, log) = NewGame();
        using var surface = new HeadlessSurface(640, 360, log);
        var counting = new CountingService();
        var loop = new FrameLoop(game, surface, surface.Backend, app, new HostOptions { FixedStep = true })
        {
            LocalServices = [counting, new LocalGameService(null, log, "Ada"), new LocalRewardedVideos(log)],
            Signals = new QuitSignals(),
        };

        long allocated = SteadyAllocation.Least(_ => Assert.Null(loop.Step()), frames: 100);

        Assert.Equal(0, allocated);
        Assert.Equal(loop.FramesRun, counting.Updates);
    }

    [Fact]
    public void A_stop_signal_quits_after_the_next_frame_and_only_the_first_one_is_held_back()
    {
        var (game, app, log) = NewGame();
        using var surface = new HeadlessSurface(640, 360, log);
        var signals = new QuitSignals();
        var loop = new FrameLoop(game, surface, surface.Backend, app, new HostOptions { FixedStep = true }) { Signals = signals };
        for (int i = 0; i < 3; i++) Assert.Null(loop.Step());

        Assert.True(signals.Notice(PosixSignal.SIGTERM));
        Assert.False(signals.Notice(PosixSignal.SIGINT));

        Assert.Equal(0, loop.Step());
        Assert.Equal(4, loop.FramesRun);
        Assert.True(app.QuitRequested);
        Assert.Equal(["SIGTERM received: quitting.", "Stopped by SIGTERM."], log.Lines.Select(l => l.Message).TakeLast(2));
    }
}
