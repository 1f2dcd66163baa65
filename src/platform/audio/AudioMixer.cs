using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// Everything the world's audio sources play, mixed into one stereo stream of 16-bit samples:
/// each source placed from the listener (the camera shown), pitched by resampling, the most
/// audible <see cref="MaxVoices"/> heard and the rest left out, loops run across their seams,
/// the player's volumes applied, and the sum held under −1 dBFS by the <see cref="OutputLimiter"/>.
/// The desktop hands these samples to the sound card and, when asked, to a WAV file; tests
/// listen to them directly. The mix keeps its own place in each clip; the sources' playing
/// state stays the world's.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>How many clips sound at once; the least audible of the rest wait, silent.</summary>
    public const int MaxVoices = 32;

    /// <summary>The whole mix's level before the master volume: room for a street full of cars.</summary>
    public const float BusGain = 0.8f;

    /// <summary>The largest detune a looping voice gets, as a fraction of its pitch.</summary>
    public const float PitchSpread = 0.03f;

    private const float MinPitch = 0.1f;
    private const float MaxPitch = 4f;
    private const float ToPcm = 32767f;

    // Interface sounds and music rank above every placed one, so a busy street never culls them.
    private const float UnplacedRank = 1000f;

    private readonly World _world;
    private readonly GameRandom _dice;
    private readonly OutputLimiter _limiter = new(SampleRate);
    private readonly Dictionary<object, MixVoice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Candidate> _candidates = new();
    private readonly List<object> _gone = new();
    private float[] _bus = Array.Empty<float>();
    private short[] _pcm = Array.Empty<short>();
    private int _block;

    /// <summary>
    /// The mix draws its own dice from the run's seed: runs repeat, and hearing the game (or not)
    /// never changes the traffic's draws from the shared generator.
    /// </summary>
    public AudioMixer(World world)
    {
        _world = world;
        _dice = new GameRandom(unchecked(world.Random.Seed * 31 + 7));
    }

    /// <summary>Stereo frames mixed since the start.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The frames the game clock has run past what is mixed: what a frame of game time owes the stream.</summary>
    public int FramesDue => (int)Math.Max(0L, (long)Math.Round(_world.Time.TimeAsDouble * SampleRate) - FramesMixed);

    /// <summary>Mixes the frames the game clock owes (<see cref="FramesDue"/>).</summary>
    public ReadOnlySpan<short> MixDue() => Mix(FramesDue);

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames from the world as it stands; interleaved, left first.</summary>
    public ReadOnlySpan<short> Mix(int frames)
    {
        int count = frames * Channels;
        if (_bus.Length < count)
        {
            _bus = new float[count];
            _pcm = new short[count];
        }
        Span<float> bus = _bus.AsSpan(0, count);
        bus.Clear();
        if (frames > 0) MixVoices(bus, frames);
        float master = _world.Services.Options.MasterVolume * BusGain;
        for (int i = 0; i < count; i++) bus[i] *= master;
        _limiter.Process(bus);
        Span<short> pcm = _pcm.AsSpan(0, count);
        for (int i = 0; i < count; i++) pcm[i] = (short)MathF.Round(Math.Clamp(bus[i], -OutputLimiter.Ceiling, OutputLimiter.Ceiling) * ToPcm);
        FramesMixed += frames;
        return pcm;
    }

    private void MixVoices(Span<float> bus, int frames)
    {
        _block++;
        Collect(ListenerPose());
        if (_candidates.Count > MaxVoices) _candidates.Sort(static (a, b) => b.Rank.CompareTo(a.Rank));
        int heard = Math.Min(MaxVoices, _candidates.Count);
        for (int i = 0; i < heard; i++) Sound(bus, frames, _candidates[i]);
        FadeOutTheRest(bus, frames);
    }

    /// <summary>Where the mix listens from: the first camera shown, else the origin.</summary>
    private (Vector3 Position, Vector3 Right) ListenerPose()
    {
        IReadOnlyList<Camera> cameras = _world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled) return (cameras[i].Transform.Position, cameras[i].Transform.Right);
        }
        return (Vector3.Zero, -Vector3.UnitX);
    }

    /// <summary>Every clip that could be heard now, with its level and ears; the distance check comes first, so far cars cost one subtraction.</summary>
    private void Collect((Vector3 Position, Vector3 Right) listener)
    {
        _candidates.Clear();
        PlayerOptions options = _world.Services.Options;
        // While the game is paused its sounds stand still and fall silent; the pause menu's clicks still sound.
        IReadOnlyList<AudioSource> sounding = _world.IsPaused ? Array.Empty<AudioSource>() : _world.SoundingAudio;
        for (int i = 0; i < sounding.Count; i++)
        {
            AudioSource source = sounding[i];
            if (!source.IsActiveAndEnabled) continue;
            float level = MathF.Min(1f, source.Volume * MathF.Max(0f, source.Level))
                * (source.Channel == AudioChannel.Music ? options.MusicVolume : options.EffectsVolume);
            if (level <= 0f) continue;
            float left = 1f, right = 1f, rank = UnplacedRank;
            bool placed = source.IsPlaced;
            if (placed)
            {
                Vector3 offset = source.SceneObject.Transform.Position - listener.Position;
                float distanceSquared = offset.LengthSquared();
                if (distanceSquared >= SoundPlacement.FarDistance * SoundPlacement.FarDistance) continue;
                level *= SoundPlacement.Attenuation(MathF.Sqrt(distanceSquared));
                (left, right) = SoundPlacement.Pan(offset, listener.Right);
                rank = 0f;
            }
            if (source.IsPlaying && source.Clip != null) Add(source, null, source.Clip, level, left, right, rank, placed);
            IReadOnlyList<AudioSource.OneShot> shots = source.OneShots;
            for (int s = 0; s < shots.Count; s++) Add(source, shots[s], shots[s].Clip, level * shots[s].Volume, left, right, rank, placed);
        }
        IReadOnlyList<AudioSource.OneShot> interfaceShots = _world.InterfaceSounds.Playing;
        for (int s = 0; s < interfaceShots.Count; s++)
        {
            float level = interfaceShots[s].Volume * options.EffectsVolume;
            Add(null, interfaceShots[s], interfaceShots[s].Clip, level, 1f, 1f, UnplacedRank, placed: false);
        }
    }

    private void Add(AudioSource? source, AudioSource.OneShot? shot, AudioClip clip, float level, float left, float right, float rank, bool placed)
    {
        if (level <= 0f) return;
        _candidates.Add(new Candidate(source, shot, clip, level * left, level * right, rank + level, placed));
    }

    private void Sound(Span<float> bus, int frames, in Candidate c)
    {
        object key = (object?)c.Shot ?? c.Source!;
        if (!_voices.TryGetValue(key, out MixVoice? voice))
        {
            _voices[key] = voice = Start(c);
            // A clip heard from its top starts with its own attack; one joined in its middle (a loop, a
            // sound back from culling) fades in over the block, or its first sample would click.
            if (voice.Position == 0) voice.StartAt(c.Left, c.Right);
        }
        else if (c.Source != null && c.Shot == null && (voice.CommandVersion != c.Source.CommandVersion || voice.Clip != c.Clip))
        {
            // Played again, paused and resumed, or given another clip: a loop goes on where it is, anything else follows the source.
            if (!c.Source.Loop || voice.Clip != c.Clip) voice.Restart(c.Clip, c.Source.PlaybackTime);
            voice.CommandVersion = c.Source.CommandVersion;
        }
        voice.LastBlock = _block;
        voice.Loop = c.Shot == null && c.Source!.Loop;
        voice.Mono = c.Placed;
        // The interface's sounds belong to no source and keep their own pitch.
        float pitch = (c.Source?.Pitch ?? 1f) * voice.PitchSpread;
        if (c.Shot == null && c.Source!.SpeedPitch != 0f) pitch *= 1f + c.Source.SpeedPitch * MeasureSpeed(voice, c.Source);
        voice.Rate = c.Clip.SampleRate / (double)SampleRate * Math.Clamp(pitch, MinPitch, MaxPitch);
        voice.Render(bus, frames, c.Left, c.Right);
    }

    /// <summary>
    /// A new voice: a placed loop (an engine, of which a street holds many) starts anywhere in its
    /// clip with a small detune, so no two sound in step; anything else where the source stands in it.
    /// </summary>
    private MixVoice Start(in Candidate c)
    {
        AudioClip clip = c.Clip;
        int frames = clip.Samples.Length / clip.Channels;
        bool loop = c.Shot == null && c.Source!.Loop && c.Placed;
        // The frame that started a sound has already moved its clock on by its own length: the mix
        // starts it from the top, or the attack of a short sound (a tick, a click) is lost.
        float step = c.Source == null ? _world.InterfaceSounds.LastStep : _world.Time.DeltaTime;
        double played = Math.Max(0.0, (c.Shot?.Elapsed ?? c.Source!.PlaybackTime) - step);
        double position = loop ? _dice.Range(0, Math.Max(1, frames)) : played * clip.SampleRate;
        float spread = loop ? 1f + _dice.Range(-PitchSpread, PitchSpread) : 1f;
        return new MixVoice(clip, position, spread) { CommandVersion = c.Source?.CommandVersion ?? 0, IsShot = c.Shot != null };
    }

    /// <summary>The source's object's speed over game time; blocks mixed ahead within one frame keep the last figure.</summary>
    private float MeasureSpeed(MixVoice voice, AudioSource source)
    {
        Vector3 position = source.SceneObject.Transform.Position;
        double now = _world.Time.TimeAsDouble;
        if (voice.LastSeenAt >= 0 && now > voice.LastSeenAt)
        {
            float speed = Vector3.Distance(position, voice.LastPosition) / (float)(now - voice.LastSeenAt);
            voice.Speed += (speed - voice.Speed) * 0.5f;
        }
        if (now != voice.LastSeenAt)
        {
            voice.LastPosition = position;
            voice.LastSeenAt = now;
        }
        return voice.Speed;
    }

    /// <summary>
    /// Voices not heard this block (stopped, culled, gone) ramp to silence over it and are let go.
    /// A one-shot the world has let go of rings out to its end, as it would on a sound card: the
    /// world drops it a frame early, by its clock, since the mix started it a frame late.
    /// </summary>
    private void FadeOutTheRest(Span<float> bus, int frames)
    {
        _gone.Clear();
        foreach ((object key, MixVoice voice) in _voices)
        {
            if (voice.LastBlock == _block) continue;
            if (voice.IsShot && !voice.Finished)
            {
                voice.Render(bus, frames, voice.Left, voice.Right);
                if (!voice.Finished) continue;
            }
            else if (voice.Audible)
            {
                voice.Render(bus, frames, 0f, 0f);
            }
            _gone.Add(key);
        }
        foreach (object key in _gone) _voices.Remove(key);
    }

    private readonly record struct Candidate(
        AudioSource? Source, AudioSource.OneShot? Shot, AudioClip Clip, float Left, float Right, float Rank, bool Placed);
}
