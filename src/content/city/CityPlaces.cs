using System.Numerics;

namespace CityDrive.Content;

/// <summary>
/// Where the city puts the things of the drive: job destinations, the depot, the checkpoint route,
/// the garage door, and in a city larger than the usual one the further drop-offs that spread the
/// jobs over all of it.
/// </summary>
public sealed record CityPlaces(
    IReadOnlyList<Vector3> JobDestinations,
    Vector3 Depot,
    Quaternion DepotRotation,
    IReadOnlyList<Vector3> CheckpointRoute,
    Vector3 GarageEntrance,
    IReadOnlyList<Vector3> MoreDropOffs);
