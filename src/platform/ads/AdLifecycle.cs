namespace CityDrive.Platform;

/// <summary>
/// The state of one ad handle, changed from the main thread (load, show, destroy) and from the
/// SDK's workers (load completion) with atomic swaps, so each change is all or nothing.
/// </summary>
internal sealed class AdLifecycle
{
    private const int Empty = 0;
    private const int Loading = 1;
    private const int Ready = 2;
    private const int Used = 3;
    private const int Destroyed = 4;

    private int _state;
    private AdCreative? _creative;

    public bool IsLoaded => Volatile.Read(ref _state) == Ready;
    public bool IsDestroyed => Volatile.Read(ref _state) == Destroyed;

    /// <summary>The loaded ad, or null while there is none.</summary>
    public AdCreative? Creative => IsLoaded ? Volatile.Read(ref _creative) : null;

    /// <summary>Starts a load unless one is under way or the handle is destroyed; a loaded ad is dropped.</summary>
    public bool TryBeginLoad()
    {
        while (true)
        {
            int state = Volatile.Read(ref _state);
            if (state is Loading or Destroyed) return false;
            if (Interlocked.CompareExchange(ref _state, Loading, state) == state) return true;
        }
    }

    /// <summary>The load brought an ad; false when the handle was destroyed meanwhile.</summary>
    public bool TryComplete(AdCreative creative)
    {
        Volatile.Write(ref _creative, creative);
        return Interlocked.CompareExchange(ref _state, Ready, Loading) == Loading;
    }

    /// <summary>The load found nothing; false when the handle was destroyed meanwhile.</summary>
    public bool TryFail() => Interlocked.CompareExchange(ref _state, Empty, Loading) == Loading;

    /// <summary>Takes the loaded ad for showing; each ad is shown once.</summary>
    public AdCreative? TryUse() =>
        Interlocked.CompareExchange(ref _state, Used, Ready) == Ready ? Volatile.Read(ref _creative) : null;

    public void Destroy() => Volatile.Write(ref _state, Destroyed);
}
