using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A point of the road network. A traffic vehicle that reaches it while heading for it gets one
/// of <see cref="nextWaypoint"/>, each equally likely, as its next target; vehicles heading
/// elsewhere pass through unchanged.
/// </summary>
public sealed class AIWaypoint : ScriptComponent
{
    public Transform[] nextWaypoint = Array.Empty<Transform>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "AI") return;
        AIVehicle? vehicle = other.SceneObject.GetComponent<AIVehicle>();
        if (vehicle == null || vehicle.LookAt != Transform) return;
        vehicle.LookAt = nextWaypoint[Random.Range(0, nextWaypoint.Length)];
    }
}
