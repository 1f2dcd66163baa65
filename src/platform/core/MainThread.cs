using System.Collections.Concurrent;

namespace CityDrive.Platform;

/// <summary>Work handed to the main thread from any other thread, run early in the next frame.</summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work) => _queue.Enqueue(work);

    internal void RunPending(World world)
    {
        // Only what was queued before this frame began; work posted meanwhile waits a frame.
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out Action? work); i++)
        {
            world.Guard(null, "posted work", work);
        }
    }
}
