using System.Runtime.ExceptionServices;

namespace Keepshot.Engine;

/// <summary>
/// A few worker threads that share the heavy, independent passes of a frame. Each item is written by the one chunk
/// that holds it, so the result is the same bit for bit whichever thread runs which chunk. The calling thread takes
/// chunks too and then waits only for chunks a worker has already taken: a worker the system has not scheduled yet
/// never holds a frame up. One run at a time: a run asked for while another is going (a second game on another
/// thread, a pass inside a pass) is done by its caller alone.
/// </summary>
public sealed class FrameWorkers : IDisposable
{
    private static readonly Lazy<FrameWorkers> SharedWorkers = new(() => new FrameWorkers(DefaultWorkerCount()));

    /// <summary>The process's workers: <c>KEEPSHOT_WORKERS</c> of them when set (0 turns them off), else up to three.</summary>
    public static FrameWorkers Shared => SharedWorkers.Value;

    /// <summary>Above this many a pass gains little: its items are few thousand and memory is shared.</summary>
    private const int MostWorkers = 15;

    /// <summary>Where the claim counter rests between runs: past any count, so a late worker finds nothing to take.</summary>
    private const long Closed = long.MaxValue / 2;

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private IChunkJob? _job;
    private int _count;
    private int _chunk = 1;
    private long _next = Closed;
    private int _done;
    private int _busy;
    private volatile bool _stopping;
    private ExceptionDispatchInfo? _failure;

    public FrameWorkers(int workerCount)
    {
        _threads = new Thread[Math.Clamp(workerCount, 0, MostWorkers)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Frame worker {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Threads besides the caller's that may take chunks.</summary>
    public int WorkerCount => _threads.Length;

    /// <summary>Chunks the workers (not the callers) have run so far: how much a run was shared.</summary>
    public long ChunksByWorkers => Interlocked.Read(ref _chunksByWorkers);

    private long _chunksByWorkers;

    /// <summary>
    /// Runs <paramref name="job"/> over items 0 to <paramref name="count"/> in chunks of <paramref name="chunk"/> and
    /// returns when all of them ran. A chunk that throws does not stop the others; the first failure is thrown here.
    /// </summary>
    public void Run(IChunkJob job, int count, int chunk)
    {
        if (count <= 0) return;
        chunk = Math.Max(1, chunk);
        if (_threads.Length == 0 || count <= chunk || _stopping || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            job.Run(0, count);
            return;
        }
        try
        {
            _job = job;
            _count = count;
            _chunk = chunk;
            _failure = null;
            Volatile.Write(ref _done, 0);
            Interlocked.Exchange(ref _next, 0);
            int helpers = Math.Min(_threads.Length, (count - 1) / chunk);
            _wake.Release(helpers);
            TakeChunks(false);
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < count) spin.SpinOnce(-1);
            Interlocked.Exchange(ref _next, Closed);
            _job = null;
            _failure?.Throw();
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _wake.Wait();
            if (_stopping) return;
            TakeChunks(true);
        }
    }

    /// <summary>
    /// Claims ranges until none is left. A claim is a range of its own whatever size was read for it, so a claim
    /// made with the last run's size still splits this run's items without overlap.
    /// </summary>
    private void TakeChunks(bool worker)
    {
        while (true)
        {
            int size = Volatile.Read(ref _chunk);
            long start = Interlocked.Add(ref _next, size) - size;
            int count = Volatile.Read(ref _count);
            if (start >= count) return;
            int end = (int)Math.Min(start + size, count);
            try { _job!.Run((int)start, end); }
            catch (Exception e) { Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null); }
            if (worker) Interlocked.Increment(ref _chunksByWorkers);
            Interlocked.Add(ref _done, end - (int)start);
        }
    }

    private static int DefaultWorkerCount()
    {
        string? asked = Environment.GetEnvironmentVariable("KEEPSHOT_WORKERS");
        if (int.TryParse(asked, out int n)) return Math.Clamp(n, 0, MostWorkers);
        return Math.Clamp(Environment.ProcessorCount - 1, 0, DefaultMostWorkers);
    }

    /// <summary>Without a setting: a frame's passes are a few thousand items, so a few threads take most of the gain.</summary>
    private const int DefaultMostWorkers = 3;

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        if (_threads.Length > 0) _wake.Release(_threads.Length);
        foreach (var t in _threads) t.Join();
        _wake.Dispose();
    }
}
