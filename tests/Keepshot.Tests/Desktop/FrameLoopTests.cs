/*
 * Drives FrameLoop over an empty scene with a headless surface, and checks how failed draws, the
 * frame limit and a quit request end a run. The loop hands each frame to FailingBackend, which
 * counts it and throws when the test's predicate says so. NewGame gives the game and its app
 * services one log, so a test can count the errors there.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop;

public class FrameLoopTests
{
    /// <summary>A renderer that fails the frames it is told to.</summary>
    private sealed class FailingBackend(Func<int, bool> fails) : IRenderBackend
    {
        public int Calls;
        public void Submit(DrawList list)
        {
            // The predicate gets the count from before this call, starting at 0, while the message
            // shows it afterwards: index 2 reports "draw 3 broke".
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
        // Two failures in a row and a later single one: three errors, but good frames between
        // them, so the run reaches its limit of 10.
        var backend = new FailingBackend(call => call is 2 or 3 or 7);
        using var surface = new HeadlessSurface(640, 360, log);

        int exit = new FrameLoop(game, surface, backend, app, new HostOptions { Frames = 10, FixedStep = true }).Run();

        Assert.Equal(0, exit);
        Assert.Equal(10, backend.Calls);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("broke")));
        // Failed frames count too, and the clock moves 1/60 s for each.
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

        // No frame limit is set, so only the run of failures can end this loop.
        int exit = new FrameLoop(game, surface, backend, app, new HostOptions { FixedStep = true }).Run();

        Assert.Equal(1, exit);
        Assert.Equal(FrameLoop.MaxConsecutiveFailures, backend.Calls);
    }

    [Fact]
    public void The_game_asking_to_quit_ends_the_loop_after_that_frame()
    {
        var (game, app, log) = NewGame();
        // Index 4 is the fifth draw. Quit is called in the middle of that frame, which still
        // finishes, so the backend sees five calls.
        var backend = new FailingBackend(call => { if (call == 4) app.Quit(); return false; });
        using var surface = new HeadlessSurface(640, 360, log);

        Assert.Equal(0, new FrameLoop(game, surface, backend, app, new HostOptions()).Run());
        Assert.Equal(5, backend.Calls);
    }
}
