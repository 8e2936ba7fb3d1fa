using Keepshot.Desktop;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Tests.Desktop.Replays;

/// <summary>A match played in a real window, at the real frame times, with mouse drags arriving as SDL events, replays headless to the same state.</summary>
[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed class WindowRecordingTests(DisplayFixture display) : IDisposable
{
    private readonly ReplayRuns _runs = new();

    [WindowFact]
    public unsafe void A_windowed_match_with_mouse_drags_and_real_frame_times_replays_headless_to_the_same_score_and_hash()
    {
        display.Require();
        var (args, file) = _runs.WithRecord("--scene", "Match2", "--seed", "9", "--frames", "900", "--width", "800", "--height", "450");
        using var stop = new CancellationTokenSource();
        // Drags pushed from beside the loop, as a device would send them: where they fall in the frames is up to the timing.
        var mouse = Task.Run(() =>
        {
            int step = 0;
            while (!stop.IsCancellationRequested)
            {
                float x = 60 + (step * 7) % 700, y = 380 - (step * 3) % 300;
                var e = (step % 60) switch
                {
                    0 => SdlEvents.MouseButton(true, x, y),
                    59 => SdlEvents.MouseButton(false, x, y),
                    _ => SdlEvents.MouseMotion(x, y),
                };
                SDL3.SDL_PushEvent(&e); // refused until the window is up: those drags never happened
                step++;
                Thread.Sleep(8);
            }
        });
        var output = new StringWriter();
        int exit;
        try
        {
            exit = GameLauncher.Run(args, output, output);
        }
        finally
        {
            stop.Cancel();
            mouse.Wait();
        }
        Assert.True(exit == 0, output.ToString());

        var replay = ReplayRuns.Load(file);
        Assert.Equal(900, replay.FrameCount);
        Assert.True(replay.Frames.Sum(f => f.Events.Count(e => e.Kind == InputRecordKind.Pointer)) > 100, "too few drags were recorded");
        Assert.True(replay.Frames.Select(f => f.Delta).Distinct().Count() > 10, "the frame times did not vary");
        Assert.True(replay.Start.Input.HasKeyboard);

        var session = new ReplaySession(replay);
        Assert.True(session.Begin(out string problem), problem);
        while (session.Step()) { }
        Assert.Null(session.Mismatch());
        Assert.Equal((replay.FinalScore, replay.FinalHash), (session.Rerun!.FinalScore, session.Rerun.FinalHash));
    }

    public void Dispose() => _runs.Dispose();
}
