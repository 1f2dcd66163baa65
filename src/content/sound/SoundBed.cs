using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// A loop under a whole scene, heard in both ears wherever the camera is: the city's ambience, the
/// menus' music. Menu music gives way to the player's own: it pauses while the music player plays
/// and goes on when that stops.
/// </summary>
public sealed class SoundBed : ScriptComponent
{
    public const float AmbienceVolume = 0.35f;
    public const float MenuMusicVolume = 0.4f;

    public AudioSource? Bed;
    public bool GivesWayToMusic;

    // The scene's music player, found once: scenes build it with the rest.
    private AudioPlayer? _music;

    protected override void Start() => _music = FindObjectOfType<AudioPlayer>();

    protected override void Update()
    {
        if (!GivesWayToMusic) return;
        bool other = OtherMusicPlaying();
        if (other && Bed!.IsPlaying) Bed.Pause();
        else if (!other && Bed!.IsPaused) Bed.UnPause();
    }

    /// <summary>The player's own music, from the music player of the scene when it has one.</summary>
    private bool OtherMusicPlaying() => _music?.audioSource is { IsPlaying: true };

    /// <summary>The city's bed of distant traffic, on the effects volume.</summary>
    public static SoundBed CityAmbience(World world) =>
        Add(world, "AmbienteCidade", FeedbackSounds.Ambience, AmbienceVolume, AudioChannel.Effects, givesWay: false);

    /// <summary>The menus' music, on the music volume, giving way to the player's own.</summary>
    public static SoundBed MenuMusic(World world) =>
        Add(world, "MusicaMenu", FeedbackSounds.MenuMusic, MenuMusicVolume, AudioChannel.Music, givesWay: true);

    private static SoundBed Add(World world, string name, AudioClip clip, float volume, AudioChannel channel, bool givesWay)
    {
        SceneObject holder = world.CreateObject(name);
        AudioSource bed = holder.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Loop = true;
            a.PlayOnAwake = true;
            a.Volume = volume;
            a.Channel = channel;
            a.Placed = false;
        });
        return holder.AddComponent<SoundBed>(b =>
        {
            b.Bed = bed;
            b.GivesWayToMusic = givesWay;
        });
    }
}
