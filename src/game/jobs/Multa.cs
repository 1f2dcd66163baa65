using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The fine zone of a crossing: when the player's vehicle enters, it looks up the light group it
/// belongs to. No fine is charged yet.
/// </summary>
public sealed class Multa : ScriptComponent
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        GetComponentInParent<TrafficLights>();
    }
}
