namespace CityDrive.Platform;

/// <summary>
/// Sounds of the interface itself, heard straight into both ears and on no object, so that they
/// survive the scene a button switches away from: a click on every button press, and whatever a
/// screen plays through <see cref="Play"/>. They follow the effects volume.
/// </summary>
public sealed class InterfaceSounds
{
    private readonly List<AudioSource.OneShot> _playing = new();

    /// <summary>Played on every button press; none until the content gives one.</summary>
    public AudioClip? ButtonClick { get; set; }

    public float ButtonClickVolume { get; set; } = 0.5f;

    /// <summary>The sounds still playing, for the mix.</summary>
    public IReadOnlyList<AudioSource.OneShot> Playing => _playing;

    public void Play(AudioClip clip, float volume = 1f) => _playing.Add(new AudioSource.OneShot(clip, Math.Clamp(volume, 0f, 1f)));

    internal void Pressed()
    {
        if (ButtonClick != null) Play(ButtonClick, ButtonClickVolume);
    }

    /// <summary>The time the last frame moved these sounds on: game time, or while paused the frame's own.</summary>
    internal float LastStep { get; private set; }

    internal void Advance(float seconds)
    {
        LastStep = seconds;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            _playing[i].Elapsed += seconds;
            if (_playing[i].Elapsed >= _playing[i].Clip.Length) _playing.RemoveAt(i);
        }
    }
}
