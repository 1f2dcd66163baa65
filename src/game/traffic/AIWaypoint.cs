using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A point of the road network. A traffic vehicle whose body comes into the sphere of
/// <see cref="radius"/> round it while heading for it gets one of <see cref="nextWaypoint"/>,
/// each equally likely, as its next target; vehicles heading elsewhere pass through unchanged.
/// </summary>
/// <remarks>
/// The vehicle heading for the point tests the sphere itself (<see cref="AIVehicle"/>), instead of
/// a trigger volume the physics would test against every body near it each step: a city has ten
/// thousand points, and only the vehicles heading for one can be reached by it.
/// </remarks>
public sealed class AIWaypoint : ScriptComponent
{
    public Transform[] nextWaypoint = Array.Empty<Transform>();

    /// <summary>Metres round the point a vehicle's body must touch to reach it.</summary>
    public float radius = 2.5f;

    /// <summary>A vehicle heading for this point came into its sphere: it gets its next target.</summary>
    public void Reached(AIVehicle vehicle)
    {
        if (vehicle.LookAt != Transform) return;
        vehicle.LookAt = nextWaypoint[Random.Range(0, nextWaypoint.Length)];
    }
}
