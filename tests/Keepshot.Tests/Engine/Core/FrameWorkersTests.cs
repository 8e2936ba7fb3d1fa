/*
 * Runs small jobs through a FrameWorkers pool and checks, from what the jobs recorded, that items
 * are neither lost nor handled twice. MarkJob adds the run's number to each item it is given, so
 * the sums in Seen tell which runs reached an item; the other jobs sleep or start a run within a
 * run. The tests count on Run returning only when the chunks are done, as they read the job's
 * fields straight after it.
 */
using Keepshot.Engine;
using Xunit;

namespace Keepshot.Tests.Engine.Core;

public sealed class FrameWorkersTests
{
    /// <summary>Counts how often each item was handled, and by which run.</summary>
    private sealed class MarkJob(int size) : IChunkJob
    {
        public readonly int[] Seen = new int[size];
        public int Run;
        /// <summary>
        /// No item has index -1, so the job throws only once a test sets this.
        /// </summary>
        public int FailAt = -1;

        void IChunkJob.Run(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                if (i == FailAt) throw new InvalidOperationException("item " + i);
                Seen[i] += Run;
            }
        }
    }

    /// <summary>
    /// The sizes sit around the chunk borders: 64 items fill one chunk, 65 leave one item over, and
    /// 1000 in chunks of 7 leave six. With 0 workers the caller has to do it all.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 64)]
    [InlineData(3, 1, 64)]
    [InlineData(3, 64, 64)]
    [InlineData(3, 65, 64)]
    [InlineData(3, 1000, 7)]
    [InlineData(15, 5000, 1)]
    public void Every_item_is_handled_exactly_once_in_every_run(int workers, int count, int chunk)
    {
        using var pool = new FrameWorkers(workers);
        var job = new MarkJob(count);
        long expected = 0;
        for (int run = 1; run <= 200; run++)
        {
            job.Run = run;
            pool.Run(job, count, chunk);
            // After run n an item holds 1 + 2 + ... + n, so 6 after run 3.
            expected += run;
            // Checked in the run itself: a late worker handling an item twice or an item left out shows at once.
            Assert.All(job.Seen, s => Assert.Equal(expected, s));
        }
    }

    private sealed class SlowJob : IChunkJob
    {
        void IChunkJob.Run(int start, int end) => Thread.Sleep(5);
    }

    [Fact]
    public void Workers_take_chunks_of_a_long_run()
    {
        using var pool = new FrameWorkers(3);
        // One thread alone would need 100 ms for these chunks, which gives the workers time to
        // wake and take some.
        pool.Run(new SlowJob(), 20, 1);
        Assert.True(pool.ChunksByWorkers > 0, "all 20 chunks of 5 ms ran on the caller");
    }

    [Fact]
    public void A_failing_chunk_is_thrown_to_the_caller_after_the_others_ran()
    {
        using var pool = new FrameWorkers(3);
        var job = new MarkJob(4000) { Run = 1, FailAt = 1234 };
        var e = Assert.Throws<InvalidOperationException>(() => pool.Run(job, 4000, 100));
        Assert.Contains("1234", e.Message);
        // Every chunk but the failing one (items 1200 to 1299) ran in full.
        bool OutsideFailingChunk(int i) => i < 1200 || i >= 1300;
        Assert.All(Enumerable.Range(0, 4000).Where(OutsideFailingChunk), i => Assert.Equal(1, job.Seen[i]));
        // The failing chunk stopped at item 1234 with 1200 to 1233 already marked, so its sums
        // stay uneven and it is left out again below. The second run shows that the pool still
        // works after a failure.
        job.FailAt = -1;
        pool.Run(job, 4000, 100);
        Assert.All(Enumerable.Range(0, 4000).Where(OutsideFailingChunk), i => Assert.Equal(2, job.Seen[i]));
    }

    /// <summary>A pass that starts another, and two games on two threads at once.</summary>
    private sealed class NestingJob(FrameWorkers pool) : IChunkJob
    {
        public readonly MarkJob Inner = new(64) { Run = 1 };
        public int Outer;

        void IChunkJob.Run(int start, int end)
        {
            // Only the chunk holding item 0 starts the inner run; if more did, Inner's items would
            // be marked more than once.
            if (start == 0) pool.Run(Inner, 64, 4);
            Interlocked.Add(ref Outer, end - start);
        }
    }

    [Fact]
    public void A_run_inside_a_run_and_runs_from_two_threads_each_finish()
    {
        using var pool = new FrameWorkers(3);
        var nesting = new NestingJob(pool);
        pool.Run(nesting, 1000, 10);
        Assert.Equal(1000, nesting.Outer);
        Assert.All(nesting.Inner.Seen, s => Assert.Equal(1, s));

        var a = new MarkJob(3000) { Run = 1 };
        var b = new MarkJob(3000) { Run = 1 };
        var other = new Thread(() => { for (int i = 0; i < 300; i++) pool.Run(b, 3000, 50); });
        other.Start();
        for (int i = 0; i < 300; i++) pool.Run(a, 3000, 50);
        // Join comes before the checks, since b is still being written until the other thread
        // ends.
        other.Join();
        Assert.All(a.Seen, s => Assert.Equal(300, s));
        Assert.All(b.Seen, s => Assert.Equal(300, s));
    }

    [Fact]
    public void Steady_runs_allocate_nothing_on_any_thread()
    {
        using var pool = new FrameWorkers(3);
        var job = new MarkJob(4000) { Run = 1 };
        // These runs come before the first reading so that one-time allocations are not counted.
        for (int i = 0; i < 200; i++) pool.Run(job, 4000, 100);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < 500; i++) pool.Run(job, 4000, 100);
        Assert.Equal(0, GC.GetTotalAllocatedBytes(precise: true) - before);
    }
}
