using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The player's stand-in before the drive starts: an object tagged "Player" at the garage, so that
/// what looks the player up once when the city opens (distance culling, the traffic spawner) has
/// something to follow. Its presence, a small body on a child, lets trigger zones see it while it
/// stands alone. When a vehicle is brought out, the vehicle carries the marker at its own origin,
/// so everything that holds the marker from then on follows the vehicle, and the vehicle's own
/// body takes over the presence.
/// </summary>
public sealed class PlayerMarker : ScriptComponent
{
    public const string Name = "Jogador";

    /// <summary>The child whose collider stands for the player while nobody drives.</summary>
    public SceneObject? Presence;

    /// <summary>An active marker tagged "Player" at <paramref name="position"/>, with its presence.</summary>
    public static PlayerMarker Build(World world, Vector3 position)
    {
        SceneObject marker = world.CreateObject(Name);
        marker.Tag = DrivableVehicle.PlayerTag;
        marker.Transform.Position = position;
        SceneObject presence = world.CreateObject("Presenca", marker);
        presence.Tag = DrivableVehicle.PlayerTag;
        presence.Layer = Layers.IgnoreRaycast;
        presence.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        presence.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 1.8f, 0.8f));
        presence.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        return marker.AddComponent<PlayerMarker>(m => m.Presence = presence);
    }

    /// <summary>Hands the scene's marker, if it has one, to <paramref name="vehicle"/>.</summary>
    public static void Carry(World world, SceneObject vehicle) => world.FindObjectOfType<PlayerMarker>()?.Board(vehicle);

    private void Board(SceneObject vehicle)
    {
        Presence?.SetActive(false);
        Transform.SetParent(vehicle.Transform);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }
}
