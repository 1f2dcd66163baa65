using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>"H" (the pad's left stick pressed in) sounds the horn, the same two-tone blast the traffic has.</summary>
public sealed class VehicleHorn : ScriptComponent
{
    public const string Key = "h";
    public const PadButton Button = PadButton.LeftStickPress;

    public AudioSource? Horn;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key) || Input.GetPadButtonDown(Button)) Horn!.Play();
    }

    /// <summary>The horn of a vehicle, fitted after the rest of it: its sound on a child object of its own.</summary>
    public static VehicleHorn Fit(World world, SceneObject vehicle)
    {
        SceneObject horn = world.CreateObject("Buzina", vehicle);
        AudioSource source = horn.AddComponent<AudioSource>(a => a.Clip = TrafficSounds.HornBlast);
        return vehicle.AddComponent<VehicleHorn>(h => h.Horn = source);
    }
}
