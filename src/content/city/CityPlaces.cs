using System.Numerics;

namespace CityDrive.Content;

/// <summary>Where the city puts the things of the drive: job destinations, the depot, the checkpoint route, the garage door.</summary>
public sealed record CityPlaces(
    IReadOnlyList<Vector3> JobDestinations,
    Vector3 Depot,
    Quaternion DepotRotation,
    IReadOnlyList<Vector3> CheckpointRoute,
    Vector3 GarageEntrance);
