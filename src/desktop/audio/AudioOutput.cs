using CityDrive.Platform;

namespace CityDrive.Desktop.Audio;

/// <summary>
/// Where the game's one mix goes: the sound card (in a window, when there is one) and the
/// --audio-out WAV file. After every frame the mix is brought up to the game clock; when the card
/// wants a buffer before the clock has produced one, the mix runs a little ahead and the clock
/// catches up, so the card and the file get the very same samples, without gaps. While the game
/// is paused its sounds fall silent and only the interface's clicks are heard.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private readonly World _world;
    private readonly AudioMixer _mixer;
    private readonly SoundCard? _card;
    private readonly WavWriter? _file;

    private AudioOutput(World world, SoundCard? card, WavWriter? file)
    {
        _world = world;
        _mixer = new AudioMixer(world);
        _card = card;
        _file = file;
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

    /// <summary>After a world frame: mixes what its game time owes and feeds the card what it asks for.</summary>
    public void AfterFrame()
    {
        if (!_world.IsPaused) Emit(_mixer.MixDue());
        if (_card == null) return;
        // Two buffers at most: raylib holds two. While paused the game clock owes nothing, and
        // the mix runs on the card's demand alone: the pause menu's clicks over silence.
        for (int i = 0; i < 2 && _card.Hungry; i++)
        {
            if (_card.QueuedFrames < SoundCard.BufferFrames) Emit(_mixer.Mix(SoundCard.BufferFrames - _card.QueuedFrames));
            _card.Submit();
        }
    }

    private void Emit(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty) return;
        _file?.Write(samples);
        _card?.Enqueue(samples);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _card?.Dispose();
    }
}
