using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A point of the road network. A traffic vehicle (tagged "AI") whose body comes into the sphere
/// of <see cref="radius"/> round it while heading for it gets one of <see cref="nextWaypoint"/>,
/// each equally likely, as its next target; vehicles heading elsewhere pass through unchanged.
/// </summary>
/// <remarks>
/// The vehicle heading for the point tests the sphere itself (<see cref="AIVehicle"/>), instead of
/// a trigger volume the physics would test against every body near it each step: a city has ten
/// thousand points, and only the vehicles heading for one can be reached by it. A scene that
/// gives a point a trigger volume of its own still decides its size: the sphere takes the
/// volume's radius, and the volume is switched off so that nothing tests it twice.
/// </remarks>
public sealed class AIWaypoint : ScriptComponent
{
    public const string TrafficTag = "AI";

    public Transform[] nextWaypoint = Array.Empty<Transform>();

    /// <summary>Metres round the point a vehicle's body must touch to reach it; a trigger volume on the point sets it.</summary>
    public float radius = 2.5f;

    protected override void Awake()
    {
        if (GetComponent<Collider>() is not { IsTrigger: true } volume) return;
        radius = VolumeRadius(volume);
        volume.Enabled = false;
    }

    /// <summary>A vehicle heading for this point came into its sphere: it gets its next target.</summary>
    public void Reached(AIVehicle vehicle)
    {
        if (vehicle.SceneObject.Tag != TrafficTag || vehicle.LookAt != Transform) return;
        vehicle.LookAt = nextWaypoint[Random.Range(0, nextWaypoint.Length)];
    }

    /// <summary>A sphere's radius; for a box, the sphere within it (half its shortest side), at the object's scale.</summary>
    private float VolumeRadius(Collider volume)
    {
        Vector3 scale = Vector3.Abs(Transform.LocalScale);
        return volume switch
        {
            SphereCollider sphere => sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)),
            BoxCollider box => MinComponent(box.Size * scale) / 2f,
            _ => radius,
        };
    }

    private static float MinComponent(Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));
}
