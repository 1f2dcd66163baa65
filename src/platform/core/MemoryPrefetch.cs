using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace CityDrive.Platform;

/// <summary>
/// Asks the processor to start fetching an object's first bytes into the cache. A loop over
/// thousands of scripts whose objects lie all over memory otherwise waits for each in turn; asked
/// a few items ahead, the fetches overlap. Only a hint: where the processor has no such
/// instruction it does nothing, and an object the collector moved since is merely a wasted fetch.
/// </summary>
internal static class MemoryPrefetch
{
    public static unsafe void Object(object? target)
    {
        if (!Sse.IsSupported || target == null) return;
        Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref target));
    }
}
