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

    // The sound system may take a moment to answer; past this the game runs silent rather than wait.
    private static readonly TimeSpan CardWait = TimeSpan.FromSeconds(10);

    private readonly World _world;
    private readonly Log _log;
    private readonly AudioMixer _mixer;
    private readonly WavWriter? _file;
    private readonly Task? _cardOpening;
    // Written by the opening task; read once it has ended.
    private SoundCard? _opened;
    private SoundCard? _card;
    private bool _cardSettled;
    private long _playedBefore;
    private float _longestFrame;

    private AudioOutput(World world, Log log, bool soundCard, WavWriter? file)
    {
        _world = world;
        _log = log;
        _mixer = new AudioMixer(world);
        _file = file;
        _cardSettled = !soundCard;
        // The card opens while the window loads its drawing and runs the first frame; the first mix waits for it.
        if (soundCard) _cardOpening = Task.Run(() => _opened = SoundCard.Open(log));
    }

    /// <summary>The output of a run: the card if asked for and present, the file if named; null when neither is asked for.</summary>
    public static AudioOutput? Open(World world, Log log, string? wavPath, bool soundCard)
    {
        WavWriter? file = wavPath == null ? null : OpenFile(wavPath, log);
        return !soundCard && file == null ? null : new AudioOutput(world, log, soundCard, file);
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
        if (!_cardSettled) SettleCard();
        if (_card == null && _file == null) return;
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

    /// <summary>Takes the card once its opening has ended, so the card and the file get the same samples from the first mix on.</summary>
    private void SettleCard()
    {
        _cardSettled = true;
        if (!CardOpeningEnded(out string problem))
        {
            _log.Info($"The sound device {problem}; the game runs silent.");
            return;
        }
        _card = _opened;
        _playedBefore = _card?.PlayedFrames ?? 0;
    }

    private bool CardOpeningEnded(out string problem)
    {
        problem = "did not answer in time";
        try
        {
            return _cardOpening!.Wait(CardWait);
        }
        catch (AggregateException ex)
        {
            problem = $"could not be opened ({ex.InnerException?.Message ?? ex.Message})";
            return false;
        }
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
        // A card still opening (no frame ran, or it answered too late) is closed once it has opened.
        if (_card == null && _cardOpening != null && CardOpeningEnded(out _)) _card = _opened;
        _card?.Dispose();
    }
}
