using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop.Audio;

/// <summary>
/// The sound card as one stream. The game's mix is queued in a ring that raylib's audio thread
/// drains through the stream's callback, so the card plays on steadily while a frame runs long;
/// the frame loop keeps the ring filled ahead (<see cref="QueuedFrames"/>). Null from
/// <see cref="Open"/> when the machine has no sound device; the game then runs silent. One card
/// a process: the callback is a plain native function, so the ring is the class's own.
/// </summary>
internal sealed unsafe class SoundCard : IDisposable
{
    /// <summary>The most the ring holds: half a second, far more than any lead the frames keep.</summary>
    public const int CapacityFrames = AudioMixer.SampleRate / 2;

    // Frames raylib asks the callback for at a time: small, as the ring does the buffering.
    private const int StreamBufferFrames = 1024;

    // 0.5 x (3 - 0.5²) / 2: raylib's sine-like pan law at the centre.
    private const float CentredPanLevel = 0.6875f;

    private static readonly short[] Ring = new short[CapacityFrames * AudioMixer.Channels];

    // Samples written and read since the start; the writer is the frame loop, the reader the audio thread.
    private static long _written;
    private static long _read;

    private readonly AudioStream _stream;

    private SoundCard(AudioStream stream) => _stream = stream;

    /// <summary>Opens the sound device and its stream; null (and a log line) when there is none.</summary>
    public static SoundCard? Open(Log log)
    {
        // Without a device the backend's own complaints would bury the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrors.Silence()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(GameWindow.RaylibLogLevel);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device; the game runs silent.");
            return null;
        }
        Volatile.Write(ref _read, Volatile.Read(ref _written));
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        AudioStream stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, AudioMixer.Channels);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        // raylib's own pan law leaves a centred stream at 0.6875 of its level in each ear; the mix
        // is already placed and limited, so this undoes it and the card plays the samples as mixed.
        Raylib.SetAudioStreamVolume(stream, 1f / CentredPanLevel);
        Raylib.PlayAudioStream(stream);
        return new SoundCard(stream);
    }

    /// <summary>Frames queued that the card has not played yet.</summary>
    public int QueuedFrames => (int)((Volatile.Read(ref _written) - Volatile.Read(ref _read)) / AudioMixer.Channels);

    /// <summary>Frames the card has taken from the ring since the start.</summary>
    public long PlayedFrames => Volatile.Read(ref _read) / AudioMixer.Channels;

    /// <summary>Queues mixed samples; what does not fit in the ring is left out.</summary>
    public void Enqueue(ReadOnlySpan<short> samples)
    {
        long written = _written;
        int room = Ring.Length - (int)(written - Volatile.Read(ref _read));
        int count = Math.Min(samples.Length, room);
        for (int i = 0; i < count; i++) Ring[(written + i) % Ring.Length] = samples[i];
        Volatile.Write(ref _written, written + count);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>raylib's audio thread asks for <paramref name="frames"/> frames; a ring run dry gives silence.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames * AudioMixer.Channels);
        long read = _read;
        int count = (int)Math.Min(output.Length, Volatile.Read(ref _written) - read);
        for (int i = 0; i < count; i++) output[i] = Ring[(read + i) % Ring.Length];
        output[count..].Clear();
        Volatile.Write(ref _read, read + count);
    }
}
