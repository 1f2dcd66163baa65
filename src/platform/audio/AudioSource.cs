namespace CityDrive.Platform;

/// <summary>
/// Plays a clip on its object. The playing state follows game time here, so scripts and tests
/// see a clip end when its length has passed; the <see cref="AudioMixer"/> turns what the sources
/// play into the one stream the player hears.
/// </summary>
public sealed class AudioSource : Component
{
    // Made by the first one-shot: most sources never play one, and each frame would read the empty list.
    private List<OneShot>? _oneShots;
    private float _volume = 1f;

    // Whether the object sits under an interface canvas: looked up once, as the mix asks every block.
    private bool? _underCanvas;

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

    /// <summary>
    /// Whether the sound is heard from where its object stands (falling with distance from the
    /// listener, panned by its side) or straight into both ears. Null takes what fits the
    /// object: placed for world objects, unplaced for the player's music and for sounds on an
    /// interface canvas.
    /// </summary>
    public bool? Placed { get; set; }

    /// <summary>
    /// A level the mix applies on top of <see cref="Volume"/>, so a script that shapes a sound
    /// (an engine's throttle) leaves the volume to whoever owns it. The source never plays louder
    /// than its clip: the product of the two is held at 1.
    /// </summary>
    public float Level { get; set; } = 1f;

    /// <summary>Pitch added for each metre a second the object moves, as the mix measures it: an engine that follows its own speed.</summary>
    public float SpeedPitch { get; set; }

    /// <summary>Whether the mix places this source in space (see <see cref="Placed"/>).</summary>
    public bool IsPlaced => Placed ?? (Channel == AudioChannel.Effects && !(_underCanvas ??= SceneObject.GetComponentInParent<Canvas>() != null));

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Changes whenever play, stop or pause is asked, so the desktop can follow.</summary>
    public int CommandVersion { get; private set; }

    /// <summary>Clips started by <see cref="PlayOneShot"/> that are still sounding.</summary>
    public IReadOnlyList<OneShot> OneShots => (IReadOnlyList<OneShot>?)_oneShots ?? Array.Empty<OneShot>();

    /// <summary>In the world's list of sources the frame advances: playing, or with a one-shot sounding.</summary>
    internal bool Sounding { get; set; }

    public void Play()
    {
        if (Clip == null) return;
        PlaybackTime = 0f;
        IsPlaying = true;
        IsPaused = false;
        CommandVersion++;
        World.StartSounding(this);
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
        World.StartSounding(this);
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
        (_oneShots ??= new List<OneShot>()).Add(new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f)));
        World.StartSounding(this);
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live && PlayOnAwake && !IsPlaying) Play();
        if (!live && IsPlaying) Stop();
    }

    /// <summary>Moves the clip and the one-shots on; false once nothing sounds, and the frame may stop advancing the source.</summary>
    internal bool Advance(float seconds)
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
        if (_oneShots == null) return IsPlaying;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            _oneShots[i].Elapsed += seconds;
            if (_oneShots[i].Elapsed >= _oneShots[i].Clip.Length) _oneShots.RemoveAt(i);
        }
        return IsPlaying || _oneShots.Count > 0;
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
