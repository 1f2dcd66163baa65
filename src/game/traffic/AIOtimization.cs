using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Keeps a district's traffic objects (its spawn points, mostly) live only while the player is
/// inside this object's trigger volume: shown when a collider of the player's enters, hidden
/// when the last of them has left. Other bodies are ignored.
/// </summary>
/// <remarks>
/// The player can be more than one collider at once: when a drive starts, the stand-in's presence
/// leaves in the same step as the vehicle's body comes in, in either order. Hiding on the first
/// leave would empty the district around a player who is still in it, so the colliders inside
/// are counted.
/// </remarks>
public sealed class AIOtimization : ScriptComponent
{
    /// <summary>The tag of what wakes the zone; its volume admits nothing else.</summary>
    public const string PlayerTag = "Player";

    public SceneObject[] objects = Array.Empty<SceneObject>();

    private int _playerCollidersInside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag) return;
        _playerCollidersInside++;
        foreach (SceneObject obj in objects) obj.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag) return;
        if (_playerCollidersInside > 0) _playerCollidersInside--;
        if (_playerCollidersInside > 0) return;
        foreach (SceneObject obj in objects) obj.SetActive(false);
    }
}
