namespace CityDrive.Platform;

/// <summary>
/// Plays a clip on its object. The playing state follows game time here, so scripts and tests
/// see a clip end when its length has passed; the desktop mirrors it to the sound card.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> _oneShots = new();
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    /// <summary>Which of the player's volumes this source follows besides the master volume.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Changes whenever play, stop or pause is asked, so the desktop can follow.</summary>
    public int CommandVersion { get; private set; }

    /// <summary>Clips started by <see cref="PlayOneShot"/> that are still sounding.</summary>
    public IReadOnlyList<OneShot> OneShots => _oneShots;

    public void Play()
    {
        if (Clip == null) return;
        PlaybackTime = 0f;
        IsPlaying = true;
        IsPaused = false;
        CommandVersion++;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        CommandVersion++;
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPlaying = true;
        IsPaused = false;
        CommandVersion++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0f;
        CommandVersion++;
    }

    /// <summary>Plays a clip once over whatever else this source plays; it does not change <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) throw new ArgumentNullException(nameof(clip), $"No clip to play once on \"{SceneObject.Name}\".");
        _oneShots.Add(new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f)));
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live && PlayOnAwake && !IsPlaying) Play();
        if (!live && IsPlaying) Stop();
    }

    internal void Advance(float seconds)
    {
        if (IsPlaying && Clip != null)
        {
            PlaybackTime += seconds * Pitch;
            if (PlaybackTime >= Clip.Length)
            {
                if (Loop && Clip.Length > 0) PlaybackTime %= Clip.Length;
                else Stop();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            _oneShots[i].Elapsed += seconds;
            if (_oneShots[i].Elapsed >= _oneShots[i].Clip.Length) _oneShots.RemoveAt(i);
        }
    }

    public sealed class OneShot(AudioClip clip, float volume)
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; } = volume;
        public float Elapsed { get; internal set; }
    }
}

/// <summary>The two groups of sounds the player sets a volume for.</summary>
public enum AudioChannel
{
    /// <summary>Engines, horns, chimes: everything the game itself makes.</summary>
    Effects,

    /// <summary>The player's own music.</summary>
    Music,
}
