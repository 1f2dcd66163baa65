namespace CityDrive.Platform;

/// <summary>
/// A few threads kept for the frame's read-only ray casts. <see cref="Run"/> hands out numbered
/// chunks of work to them and to the calling thread, and returns when all are done. Nothing is
/// allocated per run, so a frame that casts thousands of rays in parallel still allocates nothing.
/// </summary>
internal sealed class RayWorkers
{
    private readonly SemaphoreSlim _start = new(0);
    private readonly CountdownEvent _done = new(1);
    private readonly int _workers;
    private Action<int>? _work;
    private int _chunks;
    private int _next;
    private Exception? _failure;
    private bool _started;

    /// <param name="workers">Threads besides the caller's; 0 runs everything on the caller's thread.</param>
    public RayWorkers(int workers) => _workers = Math.Max(0, workers);

    /// <summary>Runs <paramref name="work"/> for chunks 0 to <paramref name="chunks"/> − 1, each once, on any of the threads.</summary>
    public void Run(int chunks, Action<int> work)
    {
        if (_workers == 0 || chunks <= 1)
        {
            for (int i = 0; i < chunks; i++) work(i);
            return;
        }
        StartThreads();
        _work = work;
        _chunks = chunks;
        _next = -1;
        _failure = null;
        _done.Reset(_workers);
        _start.Release(_workers);
        Drain();
        _done.Wait();
        _work = null;
        if (_failure is { } failure) throw new InvalidOperationException("A parallel ray cast failed.", failure);
    }

    private void StartThreads()
    {
        if (_started) return;
        _started = true;
        for (int i = 0; i < _workers; i++)
        {
            var thread = new Thread(Serve) { IsBackground = true, Name = "Rays" + i };
            thread.Start();
        }
    }

    private void Serve()
    {
        while (true)
        {
            _start.Wait();
            Drain();
            _done.Signal();
        }
    }

    private void Drain()
    {
        Action<int> work = _work!;
        for (int i = Interlocked.Increment(ref _next); i < _chunks; i = Interlocked.Increment(ref _next))
        {
            try
            {
                work(i);
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref _failure, ex, null);
            }
        }
    }
}
