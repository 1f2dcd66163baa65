namespace CityDrive.Platform;

/// <summary>
/// A few threads kept for the physics' work over thousands of independent items: the frame's
/// read-only ray casts, and the step's look at every body. <see cref="Run"/> hands out numbered
/// chunks of work to them and to the calling thread, and returns when every chunk is done.
/// Nothing is allocated per run, so a frame that does this work in parallel still allocates nothing.
/// </summary>
/// <remarks>
/// The caller takes chunks too and waits only for chunks under way, never for a worker to wake:
/// on a machine busy with other work a sleeping worker may wake late, and then finds nothing left,
/// or joins the run under way. Each run has a generation in the upper half of the counter the
/// chunks are taken from, so a worker that wakes late cannot take a chunk of a run it did not join.
/// </remarks>
internal sealed class WorkerThreads
{
    private readonly SemaphoreSlim _wake = new(0);
    private readonly int _workers;
    private Action<int>? _work;
    private int _chunks;
    private long _counter;
    private int _finished;
    private Exception? _failure;
    private bool _started;
    private volatile bool _stopped;

    /// <param name="workers">Threads besides the caller's; 0 runs everything on the caller's thread.</param>
    public WorkerThreads(int workers) => _workers = Math.Max(0, workers);

    /// <summary>Runs <paramref name="work"/> for chunks 0 to <paramref name="chunks"/> − 1, each once, on any of the threads.</summary>
    public void Run(int chunks, Action<int> work)
    {
        if (_workers == 0 || chunks <= 1 || _stopped)
        {
            for (int i = 0; i < chunks; i++) work(i);
            return;
        }
        StartThreads();
        // The new generation goes up closed before anything else changes: a worker still holding
        // the last run's counter then fails its exchange instead of taking a chunk of this run.
        long generation = (Volatile.Read(ref _counter) >> 32) + 1;
        Volatile.Write(ref _counter, (generation << 32) | int.MaxValue);
        _work = work;
        _chunks = chunks;
        _failure = null;
        Volatile.Write(ref _finished, 0);
        Volatile.Write(ref _counter, generation << 32);
        _wake.Release(Math.Min(_workers, chunks - 1));
        Drain(generation);
        var spin = new SpinWait();
        while (Volatile.Read(ref _finished) < chunks) spin.SpinOnce(sleep1Threshold: -1);
        if (_failure is { } failure) throw new InvalidOperationException("A piece of parallel physics work failed.", failure);
    }

    /// <summary>Ends the threads (a world that shuts down keeps none behind); later runs stay on the caller's thread.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        if (_started) _wake.Release(_workers);
    }

    private void StartThreads()
    {
        if (_started) return;
        _started = true;
        for (int i = 0; i < _workers; i++)
        {
            var thread = new Thread(Serve) { IsBackground = true, Name = "Physics" + i };
            thread.Start();
        }
    }

    private void Serve()
    {
        while (true)
        {
            _wake.Wait();
            if (_stopped) return;
            Drain(Volatile.Read(ref _counter) >> 32);
        }
    }

    /// <summary>Takes and does chunks of the run of <paramref name="generation"/> until none is left or another run began.</summary>
    private void Drain(long generation)
    {
        while (true)
        {
            long counter = Volatile.Read(ref _counter);
            int chunk = (int)(counter & 0xFFFFFFFF);
            if (counter >> 32 != generation || chunk >= Volatile.Read(ref _chunks)) return;
            if (Interlocked.CompareExchange(ref _counter, counter + 1, counter) != counter) continue;
            try
            {
                _work!(chunk);
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref _failure, ex, null);
            }
            Interlocked.Increment(ref _finished);
        }
    }
}
