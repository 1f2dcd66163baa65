using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityDrive.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library quiet while the sound device is opened. Without a sound card the
/// library writes a screen of configuration errors to the console as the audio backend probes
/// each output, before the game can say in one line that it runs silent. Where the library is
/// not present (other systems, machines without ALSA) this does nothing.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";

    /// <summary>Turns the library's error printing off until the returned scope is disposed.</summary>
    public static Scope Silence()
    {
        var setHandler = SetHandlerExport();
        if (setHandler == null) return default;
        setHandler(&Ignore);
        return new Scope(setHandler);
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> SetHandlerExport()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out nint library)) return null;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint export)) return null;
        return (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
    }

    // The library calls its handler with printf-style arguments after these; a handler that reads
    // none of them may take only the fixed ones.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>Gives the library its own error printing back, so later faults of a working device still show.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> _setHandler;

        internal Scope(delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> setHandler) =>
            _setHandler = setHandler;

        public void Dispose()
        {
            if (_setHandler != null) _setHandler(null);
        }
    }
}
