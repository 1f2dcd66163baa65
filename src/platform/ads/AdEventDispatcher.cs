using System.Collections.Concurrent;

namespace CityDrive.Platform;

/// <summary>
/// Delivers the SDK's callbacks one at a time, in the order they were raised, on a thread-pool
/// thread, never the caller's. When synchronous, the raising call waits until its callback ran.
/// </summary>
internal sealed class AdEventDispatcher(bool synchronous, Log log)
{
    [ThreadStatic]
    private static AdEventDispatcher? _delivering;

    private static readonly TimeSpan DeliveryWait = TimeSpan.FromSeconds(5);

    private readonly ConcurrentQueue<(string Name, Action Callback)> _queue = new();
    private int _draining;

    public void Raise(string name, Action callback)
    {
        if (!synchronous || _delivering == this)
        {
            Enqueue(name, callback);
            return;
        }
        var delivered = new ManualResetEventSlim();
        Enqueue(name, () =>
        {
            try
            {
                callback();
            }
            finally
            {
                delivered.Set();
            }
        });
        // A callback that never gets to run (its thread blocked behind this one) must not hold the
        // caller for ever: after the bound it is left to run whenever it can, and the event with it.
        if (delivered.Wait(DeliveryWait)) delivered.Dispose();
        else log.Error($"The ads callback {name} did not run within {DeliveryWait.TotalSeconds:0} s; going on without waiting for it.");
    }

    private void Enqueue(string name, Action callback)
    {
        _queue.Enqueue((name, callback));
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    private void Drain()
    {
        _delivering = this;
        try
        {
            do
            {
                while (_queue.TryDequeue(out (string Name, Action Callback) item)) Deliver(item.Name, item.Callback);
                Volatile.Write(ref _draining, 0);
                // A callback queued between the last dequeue and the reset would otherwise wait for the next one.
            } while (!_queue.IsEmpty && Interlocked.CompareExchange(ref _draining, 1, 0) == 0);
        }
        finally
        {
            _delivering = null;
        }
    }

    private void Deliver(string name, Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            log.Error($"Ads: a handler of the {name} event failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
