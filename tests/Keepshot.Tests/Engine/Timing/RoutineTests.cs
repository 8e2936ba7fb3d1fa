/*
 * Checks how routines, written as iterators and started on a component, are stepped by the game
 * frame by frame. A test loads a headless host, starts routines on an owner, steps the host a
 * known number of frames and compares what the routines noted from the game clock. Together the
 * tests cover when waits end, what stops a routine, what happens when one throws, and that waiting
 * and restarting leave no garbage. The local iterators share the variables of their test, which is
 * how results get out.
 */
using System.Collections;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Timing;

public class RoutineTests
{
    /// <summary>
    /// A frame adds the time scale divided by 60 to the clock. At 1.2 that is 0.02 s, so one second
    /// takes 50 frames; at 1.8 it is 0.03 s, and 33 frames reach only 0.99 s, so the wait ends on
    /// the 34th.
    /// </summary>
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
        // Summed frame times can fall a hair short of a whole second, hence the small tolerance.
        // The next check caps the overshoot at less than one scaled frame.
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

    /// <summary>How a routine is started and how it ends: by its last step, by being stopped with its owner, or at once.</summary>
    public static IEnumerable<object[]> RunCases() =>
    [
        ["to the end", 0, 90],
        ["owner switched off midway", 40, 90],
        ["owner destroyed midway", -40, 90],
        ["ends in its first step", 0, 0],
    ];

    /// <summary>
    /// Plays the same schedule twice, first through StartRoutine and then through RunRoutine, and
    /// compares the two step logs entry by entry. Only the second way has to be free of allocation.
    /// </summary>
    [Theory]
    [MemberData(nameof(RunCases))]
    public void A_routine_run_without_its_handle_steps_as_a_started_one_and_leaves_no_garbage(string how, int stopAt, int waits)
    {
        var log = new List<(int Owner, int Started, long Frame, bool End)>[2];
        long[] bytes = new long[2];
        for (int way = 0; way < 2; way++)
        {
            // The list gets its full capacity now, and the steps stop logging at 4000 entries, so
            // it never has to grow inside a measured window.
            var steps = log[way] = new List<(int, int, long, bool)>(4000);
            var host = new HeadlessHost();
            var owners = new List<Owner>();
            host.Load(s =>
            {
                for (int i = 0; i < 4; i++) owners.Add(s.CreateObject("r" + i).AddComponent<Owner>());
            });
            host.Step();
            // Five sets of steps per owner, taken in turn: at most four of an owner's routines wait at once.
            var reusable = new Counted[4, 5];
            for (int i = 0; i < 4; i++)
                for (int k = 0; k < 5; k++) reusable[i, k] = new Counted(steps, host.Game.Clock, waits);
            // Bytes counted in three windows of 50 frames after a warm-up; the least of them must be 0. Each window
            // starts two routines on every owner, so a routine that leaves garbage shows in all three, while a
            // busy machine's late compiling of some method shows in one at most.
            long before = 0;
            bytes[way] = long.MaxValue;
            for (int frame = 0; frame < 300; frame++)
            {
                // Frame 150 just opens the first window. Frames 200 and 250 close one and open the
                // next, and the third is closed after the loop.
                if (frame >= 150 && frame % 50 == 0)
                {
                    long now = GC.GetAllocatedBytesForCurrentThread();
                    if (frame > 150) bytes[way] = Math.Min(bytes[way], now - before);
                    before = now;
                }
                // A new routine every few frames on each owner, overlapping the ones still waiting.
                if (frame % 25 == 0)
                    for (int i = 0; i < 4; i++)
                    {
                        // A destroyed or switched-off owner gets no new routine. Existence is
                        // asked first, so the scene object of a destroyed owner is not touched.
                        if (!owners[i].Exists() || !owners[i].SceneObject.ActiveSelf) continue;
                        // A set comes round again after 125 frames: frame 125 gives 125 / 25 % 5 =
                        // 0, the set last started at frame 0. With 90 waits that run is over by
                        // then, so no running routine is rewound.
                        var next = reusable[i, frame / 25 % 5].Again(i, frame);
                        if (way == 0) owners[i].StartRoutine(next);
                        else owners[i].RunRoutine(next);
                    }
                // The sign of stopAt picks the ending: 40 switches owner 2 off at frame 40, -40
                // destroys owner 3 at that frame, and 0 does neither. By frame 40 the routines
                // started at 0 and 25 are both still waiting.
                if (stopAt > 0 && frame == stopAt) owners[2].SceneObject.SetActive(false);
                if (stopAt < 0 && frame == -stopAt) host.Game.Destroy(owners[3].SceneObject);
                host.Step();
            }
            bytes[way] = Math.Min(bytes[way], GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Two empty logs would also be equal, so the comparison needs at least one step to mean
        // anything.
        Assert.True(log[0].Count > 0, how);
        Assert.Equal(log[0], log[1]);
        Assert.Equal(0, bytes[1]);
    }

    /// <summary>
    /// Left empty so that the component adds no work or allocation of its own to the measured
    /// frames.
    /// </summary>
    private sealed class Owner : Component { }

    /// <summary>Steps of a routine made again without allocating: a start, a number of one-frame waits, an end.</summary>
    private sealed class Counted(List<(int, int, long, bool)> log, GameClock clock, int waits) : IEnumerator
    {
        /// <summary>
        /// Counts the waits still to come. It equals the full number just before the first step,
        /// which is how MoveNext tells a start from a later step.
        /// </summary>
        private int _left = -1, _owner, _started;
        private readonly List<(int, int, long, bool)> _log = log;

        /// <summary>
        /// A null result asks for a wait of one frame, as a plain yield return null does.
        /// </summary>
        public object? Current => null;

        /// <summary>
        /// Rewinds this same object for another run, so it must not be called while an earlier run
        /// is still being stepped.
        /// </summary>
        public Counted Again(int owner, int started)
        {
            _owner = owner;
            _started = started;
            _left = waits;
            return this;
        }

        /// <summary>
        /// With 90 waits the first 90 calls return true and the 91st logs the end and returns
        /// false. With none, the first call logs both start and end in the same frame.
        /// </summary>
        public bool MoveNext()
        {
            if (_left == waits && _log.Count < 4000) _log.Add((_owner, _started, clock.FrameCount, false));
            if (_left-- > 0) return true;
            if (_log.Count < 4000) _log.Add((_owner, _started, clock.FrameCount, true));
            return false;
        }

        public void Reset() { }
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
        // The host has not been stepped since the start, so this entry can only come from
        // StartRoutine running the routine up to its first yield.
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
        // The start ticks once and three frames tick again, so at least three ticks are certain
        // before the owner is stopped.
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
        // The routine must be gone from the game's list, not merely passed over, or stopped
        // routines would pile up.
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
        // One step before the start and three after make four frames, so the owner was still
        // updated in the last of them, after the failure.
        Assert.Contains("r:update@4", r.Log);

        static IEnumerator Fails()
        {
            // Yielding once first moves the exception into a later frame, where the game's own
            // stepping has to catch it; otherwise it would come up during the StartRoutine call.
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
        // Ten seconds' worth of frames pass, but at scale zero they add nothing to the scaled time
        // the wait is measured in.
        host.Step(600);
        Assert.False(done);
        host.Game.Clock.TimeScale = 1;
        // Half a second is 30 frames at normal speed; one more allows for rounding in the summed
        // time.
        host.Step(31);
        Assert.True(done);

        IEnumerator W()
        {
            yield return Wait.Seconds(0.5f);
            done = true;
        }
    }

    [Fact]
    public void Routines_waiting_lengths_of_their_own_at_once_each_resume_at_theirs_and_leave_no_garbage()
    {
        var host = new HeadlessHost();
        Owner r = null!;
        host.Load(s => r = s.CreateObject("r").AddComponent<Owner>());
        host.Step();
        // Each routine waits a new length each time (a random pause), all of them waiting at once. The least of three
        // rounds counts: a late compile on a busy machine may allocate in one of them, a wait that allocates in all.
        var pace = new Random(3);
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++) least = Math.Min(least, PlayRound());
        Assert.Equal(0, least);

        // Starts eight routines of twelve waits between 0.05 and 0.55 s. The longest possible run
        // is 12 × 0.55 s plus up to a frame of lateness per wait, about 6.8 s, which fits in the
        // 420 frames (7 s) of a round, so nothing carries over into the next.
        long PlayRound()
        {
            var lengths = new float[8][];
            var resumed = new List<double>[8];
            for (int k = 0; k < 8; k++)
            {
                lengths[k] = new float[12];
                for (int i = 0; i < 12; i++) lengths[k][i] = 0.05f + (float)pace.NextDouble() * 0.5f;
                // Room for 16 covers the 13 times noted, so adding one never grows the list while
                // bytes are counted.
                resumed[k] = new List<double>(16);
                r.StartRoutine(Waits(lengths[k], resumed[k]));
            }
            host.Step(60);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(360);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var clock = host.Game.Clock;
            for (int k = 0; k < 8; k++)
            {
                // One time is noted at the start and one after each of the twelve waits.
                Assert.Equal(13, resumed[k].Count);
                for (int i = 0; i < 12; i++)
                {
                    double waited = resumed[k][i + 1] - resumed[k][i];
                    // A wait may end up to one frame late, since routines resume on frames, but
                    // not early beyond rounding.
                    Assert.InRange(waited, lengths[k][i] - 1e-5, lengths[k][i] + clock.DeltaTime + 1e-5);
                }
            }
            return allocated;
        }

        IEnumerator Waits(float[] lengths, List<double> resumed)
        {
            var clock = r.SceneObject.Game!.Clock;
            resumed.Add(clock.Time);
            foreach (float length in lengths)
            {
                yield return Wait.Seconds(length);
                resumed.Add(clock.Time);
            }
        }
    }
}
