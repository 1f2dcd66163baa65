using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop.Audio;

/// <summary>
/// Plays on the sound card what the world's audio sources play. The platform keeps the playing
/// state; this follows it: each source gets its own alias of its clip's sound (so sources sharing
/// a clip play independently), commands are followed through the source's command version, and
/// one-shots get a short-lived alias each. Without a sound device the game simply stays silent.
/// </summary>
internal sealed unsafe class AudioMirror : IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> _sounds = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Sound> _oneShots = new();
    private readonly List<AudioSource> _gone = new();
    private readonly List<Sound> _heldByPause = new();
    private bool _holding;
    private int _frame;

    private AudioMirror()
    {
    }

    /// <summary>Opens the sound device; null (and a log line) when there is none.</summary>
    public static AudioMirror? Open(Log log)
    {
        // Without a device the backend's own complaints would bury the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrors.Silence()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(WindowRunner.RaylibLogLevel);
        if (Raylib.IsAudioDeviceReady()) return new AudioMirror();
        log.Info("No sound device; the game runs silent.");
        return null;
    }

    public void Update(World world)
    {
        // While the game is paused its sources stand still, so the sound card holds every voice where it is.
        if (world.IsPaused)
        {
            if (!_holding) HoldAll();
            return;
        }
        ResumeHeld();
        _frame++;
        IReadOnlyList<AudioSource> sources = world.AudioSources;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource source = sources[i];
            if (!source.IsActiveAndEnabled) continue;
            if (!_voices.TryGetValue(source, out Voice? voice)) _voices[source] = voice = new Voice();
            voice.LastSeen = _frame;
            float gain = Gain(world.Services.Options, source.Channel);
            Follow(source, voice, gain);
            StartOneShots(source, voice, gain);
        }
        SilenceVoicesNotSeen();
        ReleaseFinishedOneShots();
    }

    private void HoldAll()
    {
        _holding = true;
        foreach (Voice voice in _voices.Values)
        {
            if (voice.Alias is { } alias) Hold(alias);
        }
        foreach (Sound alias in _oneShots) Hold(alias);
    }

    private void Hold(Sound alias)
    {
        if (!Raylib.IsSoundPlaying(alias)) return;
        Raylib.PauseSound(alias);
        _heldByPause.Add(alias);
    }

    private void ResumeHeld()
    {
        if (!_holding) return;
        _holding = false;
        foreach (Sound alias in _heldByPause) Raylib.ResumeSound(alias);
        _heldByPause.Clear();
    }

    public void Dispose()
    {
        foreach (Voice voice in _voices.Values) voice.Release();
        _voices.Clear();
        foreach (Sound alias in _oneShots) Raylib.UnloadSoundAlias(alias);
        _oneShots.Clear();
        foreach (Sound? sound in _sounds.Values)
        {
            if (sound != null) Raylib.UnloadSound(sound.Value);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>The player's master volume times the volume of the source's group.</summary>
    private static float Gain(PlayerOptions options, AudioChannel channel) =>
        options.MasterVolume * (channel == AudioChannel.Music ? options.MusicVolume : options.EffectsVolume);

    private void Follow(AudioSource source, Voice voice, float gain)
    {
        if (source.Clip != voice.Clip)
        {
            voice.Release();
            voice.Clip = source.Clip;
            Sound? sound = source.Clip == null ? null : SoundOf(source.Clip);
            if (sound != null) voice.Alias = Raylib.LoadSoundAlias(sound.Value);
            voice.CommandVersion = -1;
        }
        if (voice.Alias is not { } alias) return;
        if (voice.CommandVersion != source.CommandVersion)
        {
            voice.CommandVersion = source.CommandVersion;
            ApplyCommand(source, voice, alias);
        }
        else if (source.IsPlaying && source.Loop && !Raylib.IsSoundPlaying(alias))
        {
            // raylib sounds do not loop by themselves: start again where the clip ended.
            Raylib.PlaySound(alias);
        }
        Raylib.SetSoundVolume(alias, source.Volume * gain);
        Raylib.SetSoundPitch(alias, source.Pitch);
    }

    private static void ApplyCommand(AudioSource source, Voice voice, Sound alias)
    {
        if (source.IsPlaying)
        {
            // Un-pausing keeps the position; Play starts the clip over.
            if (voice.WasPaused && source.PlaybackTime > 0f) Raylib.ResumeSound(alias);
            else Raylib.PlaySound(alias);
        }
        else if (source.IsPaused)
        {
            Raylib.PauseSound(alias);
        }
        else
        {
            Raylib.StopSound(alias);
        }
        voice.WasPaused = source.IsPaused;
    }

    private void StartOneShots(AudioSource source, Voice voice, float gain)
    {
        IReadOnlyList<AudioSource.OneShot> shots = source.OneShots;
        if (shots.Count == 0 && voice.StartedShots.Count == 0) return;
        // The platform drops one-shots once their time is up; forget those here too.
        voice.StartedShots.RemoveWhere(shot => !Contains(shots, shot));
        for (int i = 0; i < shots.Count; i++)
        {
            AudioSource.OneShot shot = shots[i];
            if (!voice.StartedShots.Add(shot)) continue;
            if (SoundOf(shot.Clip) is not { } sound) continue;
            Sound alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(alias, shot.Volume * source.Volume * gain);
            Raylib.PlaySound(alias);
            _oneShots.Add(alias);
        }
    }

    private static bool Contains(IReadOnlyList<AudioSource.OneShot> shots, AudioSource.OneShot shot)
    {
        for (int i = 0; i < shots.Count; i++)
        {
            if (ReferenceEquals(shots[i], shot)) return true;
        }
        return false;
    }

    /// <summary>Sources destroyed, disabled or deactivated since the last frame fall silent.</summary>
    private void SilenceVoicesNotSeen()
    {
        _gone.Clear();
        foreach ((AudioSource source, Voice voice) in _voices)
        {
            if (voice.LastSeen != _frame) _gone.Add(source);
        }
        foreach (AudioSource source in _gone)
        {
            _voices[source].Release();
            _voices.Remove(source);
        }
    }

    private void ReleaseFinishedOneShots()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_oneShots[i])) continue;
            Raylib.UnloadSoundAlias(_oneShots[i]);
            _oneShots.RemoveAt(i);
        }
    }

    /// <summary>The clip's samples as a raylib sound, made once per clip; null for a clip with no samples.</summary>
    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out Sound? known)) return known;
        Sound? sound = null;
        int frames = clip.Samples.Length / clip.Channels;
        if (frames > 0)
        {
            fixed (short* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    // raylib counts frames here: one sample per channel.
                    SampleCount = (uint)frames,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                // The sound keeps its own converted copy of the samples.
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound? Alias;
        public int CommandVersion = -1;
        public bool WasPaused;
        public int LastSeen;
        public readonly HashSet<AudioSource.OneShot> StartedShots = new(ReferenceEqualityComparer.Instance);

        public void Release()
        {
            if (Alias is { } alias)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }
            Alias = null;
        }
    }
}
