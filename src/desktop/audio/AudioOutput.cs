using CityDrive.Platform;

namespace CityDrive.Desktop.Audio;

/// <summary>
/// Where the game's one mix goes: the sound card (in a window, when there is one) and the
/// --audio-out WAV file. After every frame the mix is brought up to the game clock; when that
/// leaves the card's queue shorter than the lead it needs, the mix runs ahead and the clock
/// catches up, so the card and the file get the very same samples. While the game is paused its
/// sounds fall silent and only the interface's clicks are mixed, on the card's demand alone.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    /// <summary>The least the card keeps queued: about 50 ms.</summary>
    public const int MinLeadFrames = 2048;

    /// <summary>The most: about 0.3 s, past which a late frame is heard as a gap rather than as lag.</summary>
    public const int MaxLeadFrames = AudioMixer.SampleRate * 3 / 10;

    // How fast the memory of a long frame fades, a frame at a time.
    private const float PeakDecay = 0.99f;

    private readonly World _world;
    private readonly AudioMixer _mixer;
    private readonly SoundCard? _card;
    private readonly WavWriter? _file;
    private long _playedBefore;
    private float _longestFrame;

    private AudioOutput(World world, SoundCard? card, WavWriter? file)
    {
        _world = world;
        _mixer = new AudioMixer(world);
        _card = card;
        _file = file;
        _playedBefore = card?.PlayedFrames ?? 0;
    }

    /// <summary>The output of a run: the card if asked for and present, the file if named; null when there is neither.</summary>
    public static AudioOutput? Open(World world, Log log, string? wavPath, bool soundCard)
    {
        SoundCard? card = soundCard ? SoundCard.Open(log) : null;
        WavWriter? file = wavPath == null ? null : OpenFile(wavPath, log);
        return card == null && file == null ? null : new AudioOutput(world, card, file);
    }

    /// <summary>The WAV file; null, and an error line, when it cannot be written: the game plays on without it.</summary>
    private static WavWriter? OpenFile(string path, Log log)
    {
        try
        {
            return new WavWriter(path, AudioMixer.SampleRate, AudioMixer.Channels);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"--audio-out: \"{path}\" cannot be written ({ex.Message}); the run goes on without it.");
            return null;
        }
    }

    /// <summary>After a world frame: mixes what its game time owes and keeps the card's queue ahead of it.</summary>
    public void AfterFrame()
    {
        if (!_world.IsPaused) Emit(_mixer.MixDue());
        if (_card == null) return;
        int queued = _card.QueuedFrames;
        int lead = Lead();
        if (queued < lead) Emit(_mixer.Mix(lead - queued));
    }

    /// <summary>
    /// What the card should hold queued: three times the longest frame of late (in frames the card
    /// played through it), so the next frame finds it still playing, within the bounds.
    /// </summary>
    private int Lead()
    {
        long played = _card!.PlayedFrames;
        _longestFrame = MathF.Max(played - _playedBefore, _longestFrame * PeakDecay);
        _playedBefore = played;
        return Math.Clamp((int)(3f * _longestFrame), MinLeadFrames, MaxLeadFrames);
    }

    private void Emit(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty) return;
        _file?.Write(samples);
        if (_card == null) return;
        // A game clock running ahead of the card (a fixed frame time on a fast machine) must not
        // pile up delay: past the longest lead the card skips what the clock produced.
        int room = (MaxLeadFrames - _card.QueuedFrames) * AudioMixer.Channels;
        if (room > 0) _card.Enqueue(samples[..Math.Min(samples.Length, room)]);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _card?.Dispose();
    }
}
