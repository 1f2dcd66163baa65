namespace CityDrive.Platform;

/// <summary>
/// Runs the SDK's delayed work: after a real delay on a thread-pool thread, or, with a manual
/// clock, when the clock is advanced past it, on the advancing thread.
/// </summary>
internal sealed class AdClock(bool manual)
{
    private readonly object _gate = new();
    private readonly List<(TimeSpan Due, long Order, Action Work)> _waiting = new();
    private TimeSpan _now;
    private long _order;
    private int _pending;

    /// <summary>Work scheduled and not yet run.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public void After(TimeSpan delay, Action work)
    {
        Interlocked.Increment(ref _pending);
        if (!manual)
        {
            Task.Delay(delay).ContinueWith(_ => Run(work), TaskScheduler.Default);
            return;
        }
        lock (_gate) _waiting.Add((_now + delay, _order++, work));
    }

    /// <summary>Moves a manual clock on and runs, in due order, what fell due.</summary>
    public void Advance(TimeSpan by)
    {
        if (!manual) throw new InvalidOperationException("This SDK runs on the real clock.");
        List<(TimeSpan Due, long Order, Action Work)> due;
        lock (_gate)
        {
            _now += by;
            due = _waiting.Where(w => w.Due <= _now).OrderBy(w => w.Due).ThenBy(w => w.Order).ToList();
            _waiting.RemoveAll(w => w.Due <= _now);
        }
        foreach ((TimeSpan _, long _, Action work) in due) Run(work);
    }

    private void Run(Action work)
    {
        try
        {
            work();
        }
        finally
        {
            Interlocked.Decrement(ref _pending);
        }
    }
}
