using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// "H" (the pad's left stick pressed in) sounds the horn, the same two tones the traffic has, for
/// as long as it is held: the chord loops while the key is down and stops when it comes up.
/// </summary>
public sealed class VehicleHorn : ScriptComponent
{
    public const string Key = "h";
    public const PadButton Button = PadButton.LeftStickPress;

    public AudioSource? Horn;

    protected override void Update()
    {
        bool held = Input.GetKey(Key) || Input.GetPadButton(Button);
        if (held && !Horn!.IsPlaying) Horn.Play();
        else if (!held && Horn!.IsPlaying) Horn.Stop();
    }

    /// <summary>The horn of a vehicle, fitted after the rest of it: its sound on a child object of its own.</summary>
    public static VehicleHorn Fit(World world, SceneObject vehicle)
    {
        SceneObject horn = world.CreateObject("Buzina", vehicle);
        AudioSource source = horn.AddComponent<AudioSource>(a =>
        {
            a.Clip = TrafficSounds.HornHeld;
            a.Loop = true;
        });
        return vehicle.AddComponent<VehicleHorn>(h => h.Horn = source);
    }
}
