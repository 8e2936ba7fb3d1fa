using System.Collections;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Timing;

public class RoutineTests
{
    [Theory]
    [InlineData(1.0f, 60)]
    [InlineData(1.2f, 50)]
    [InlineData(1.8f, 34)]
    public void A_scaled_wait_resumes_on_the_first_frame_at_which_it_has_passed(float timeScale, int expectedFrames)
    {
        var host = new HeadlessHost();
        host.Game.Clock.TimeScale = timeScale;
        long startFrame = -1, resumeFrame = -1;
        double startTime = 0, resumeTime = 0;
        host.Load(s => s.CreateObject("r").AddComponent<Recorder>().RoutineOnFirstFrame = r => Waiter(r));
        host.Step(80);
        Assert.Equal(expectedFrames, resumeFrame - startFrame);
        Assert.True(resumeTime - startTime >= 1.0 - 1e-5);
        Assert.True(resumeTime - startTime < 1.0 + timeScale / 60.0);

        IEnumerator Waiter(Recorder r)
        {
            var clock = r.SceneObject.Game!.Clock;
            startFrame = clock.FrameCount;
            startTime = clock.Time;
            yield return Wait.Seconds(1f);
            resumeFrame = clock.FrameCount;
            resumeTime = clock.Time;
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_zero_wait_resumes_next_frame_at_the_earliest()
    {
        var host = new HeadlessHost();
        var steps = new List<string>();
        Recorder r = null!;
        host.Load(s => r = s.CreateObject("r").AddComponent<Recorder>());
        host.Step();
        r.StartRoutine(Steps());
        Assert.Equal(new[] { "a@1" }, steps);
        host.Step();
        Assert.Equal(new[] { "a@1", "b@2" }, steps);
        host.Step();
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, steps);

        IEnumerator Steps()
        {
            var clock = r.SceneObject.Game!.Clock;
            steps.Add($"a@{clock.FrameCount}");
            yield return Wait.Seconds(0);
            steps.Add($"b@{clock.FrameCount}");
            yield return null;
            steps.Add($"c@{clock.FrameCount}");
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_routine_ends_with_its_owner(string how)
    {
        var host = new HeadlessHost();
        int ticks = 0;
        Recorder r = null!;
        host.Load(s => r = s.CreateObject("r").AddComponent<Recorder>());
        host.Step();
        r.StartRoutine(Ticker());
        host.Step(3);
        int before = ticks;
        if (how == "deactivate") r.SceneObject.SetActive(false);
        else host.Game.Destroy(r.SceneObject);
        host.Step(); // a destroyed owner's routine may still step in the frame of the destroy call
        int atStop = ticks;
        host.Step(5);
        Assert.True(before >= 3);
        Assert.Equal(atStop, ticks);
        if (how == "deactivate")
        {
            r.SceneObject.SetActive(true);
            host.Step(3);
            Assert.Equal(atStop, ticks); // not resumed by reactivation
        }
        Assert.Equal(0, host.Game.Routines.Count);

        IEnumerator Ticker()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_failing_routine_is_ended_with_an_error_line_and_the_game_goes_on()
    {
        var host = new HeadlessHost();
        Recorder r = null!;
        host.Load(s => r = s.CreateObject("r").AddComponent<Recorder>());
        host.Step();
        r.StartRoutine(Fails());
        host.Step(3);
        Assert.Contains(host.Log.Errors, e => e.Contains("kaput"));
        Assert.Equal(0, host.Game.Routines.Count);
        Assert.Contains("r:update@4", r.Log);

        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }
    }

    [Fact]
    public void A_wait_never_ends_while_the_time_scale_is_zero()
    {
        var host = new HeadlessHost();
        bool done = false;
        Recorder r = null!;
        host.Load(s => r = s.CreateObject("r").AddComponent<Recorder>());
        host.Step();
        r.StartRoutine(W());
        host.Game.Clock.TimeScale = 0;
        host.Step(600);
        Assert.False(done);
        host.Game.Clock.TimeScale = 1;
        host.Step(31);
        Assert.True(done);

        IEnumerator W()
        {
            yield return Wait.Seconds(0.5f);
            done = true;
        }
    }
}
