using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop.Audio;

/// <summary>
/// The sound card as one stream: the game's mix is queued here and handed over a buffer at a
/// time whenever raylib has played one. Null from <see cref="Open"/> when the machine has no sound
/// device; the game then runs silent.
/// </summary>
internal sealed unsafe class SoundCard : IDisposable
{
    /// <summary>Frames a buffer; raylib keeps two, so the card plays about 0.1 s behind the game.</summary>
    public const int BufferFrames = 2048;

    // A game clock running ahead of the card (a fixed frame time on a fast machine) must not pile up delay.
    private const int MaxQueuedFrames = BufferFrames * 4;

    // 0.5 x (3 - 0.5²) / 2: raylib's sine-like pan law at the centre.
    private const float CentredPanLevel = 0.6875f;

    private readonly AudioStream _stream;
    private readonly short[] _queue = new short[MaxQueuedFrames * AudioMixer.Channels];
    private readonly short[] _buffer = new short[BufferFrames * AudioMixer.Channels];
    private int _queued;

    private SoundCard(AudioStream stream) => _stream = stream;

    /// <summary>Opens the sound device and its stream; null (and a log line) when there is none.</summary>
    public static SoundCard? Open(Log log)
    {
        // Without a device the backend's own complaints would bury the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrors.Silence()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(WindowRunner.RaylibLogLevel);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device; the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        AudioStream stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, AudioMixer.Channels);
        // raylib's own pan law leaves a centred stream at 0.6875 of its level in each ear; the mix
        // is already placed and limited, so this undoes it and the card plays the samples as mixed.
        Raylib.SetAudioStreamVolume(stream, 1f / CentredPanLevel);
        Raylib.PlayAudioStream(stream);
        return new SoundCard(stream);
    }

    /// <summary>Whether the card has played a buffer and wants the next.</summary>
    public bool Hungry => Raylib.IsAudioStreamProcessed(_stream);

    /// <summary>Frames queued and not yet handed over.</summary>
    public int QueuedFrames => _queued / AudioMixer.Channels;

    /// <summary>Queues mixed samples; past the queue's limit the oldest go, so the card never drifts far behind.</summary>
    public void Enqueue(ReadOnlySpan<short> samples)
    {
        if (samples.Length >= _queue.Length)
        {
            samples[^_queue.Length..].CopyTo(_queue);
            _queued = _queue.Length;
            return;
        }
        int overflow = _queued + samples.Length - _queue.Length;
        if (overflow > 0)
        {
            _queue.AsSpan(overflow, _queued - overflow).CopyTo(_queue);
            _queued -= overflow;
        }
        samples.CopyTo(_queue.AsSpan(_queued));
        _queued += samples.Length;
    }

    /// <summary>Hands the card the next buffer from the queue, silence where the queue runs short.</summary>
    public void Submit()
    {
        int take = Math.Min(_queued, _buffer.Length);
        _queue.AsSpan(0, take).CopyTo(_buffer);
        _buffer.AsSpan(take).Clear();
        _queue.AsSpan(take, _queued - take).CopyTo(_queue);
        _queued -= take;
        fixed (short* data = _buffer) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
