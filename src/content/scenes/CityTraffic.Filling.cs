using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The traffic the city opens with, so its streets are not empty while the spawn points warm up.</summary>
public sealed partial class CityTraffic
{
    /// <summary>Vehicles placed between two yields of the scene's builder.</summary>
    public const int FillChunk = 250;

    /// <summary>
    /// Places along a lane, from its crossing, where a vehicle may stand at the start: clear of
    /// the exit's waypoint, the spawn point and the next stop line. They are taken in this order,
    /// one in every lane before a second in any, so a lane fills evenly from the first car on.
    /// </summary>
    private static readonly float[] StartingPlaces = { 40f, 64f, 52f, 76f, 46f, 70f, 58f };

    /// <summary>No vehicle starts this close to the player, so none starts on top of the player's car.</summary>
    private const float ClearOfPlayer = 40f;

    /// <summary>
    /// How far from the player vehicles may drive before they remove themselves: the usual
    /// <see cref="RemovalDistance"/>, or, for more traffic than the lanes that near hold with half
    /// their starting places free, as far as the lanes that do, up to the whole city. Many
    /// vehicles live across a large city; they never crowd round the player.
    /// </summary>
    public int RemovalDistanceFor(Transform player, int count)
    {
        float[] distances = _exits.Keys
            .SelectMany(lane => StartingPlaces.Select(along => Vector3.Distance(Place(lane, along), player.Position)))
            .Where(d => d > ClearOfPlayer)
            .Order()
            .ToArray();
        if (distances.Length == 0) return RemovalDistance;
        float needed = distances[Math.Min(2 * count, distances.Length - 1)];
        return Math.Max(RemovalDistance, (int)MathF.Ceiling(needed) + 1);
    }

    /// <summary>
    /// Puts <paramref name="count"/> traffic vehicles on the lanes around the player, spread over
    /// every lane within <paramref name="removalDistance"/> rather than packed into the nearest
    /// ones (which would stand in queues from the first second), each heading for the next
    /// crossing's entry, in the proportions of the spawn table. Yields after every
    /// <see cref="FillChunk"/> vehicles.
    /// </summary>
    public IEnumerable<int> Fill(Transform player, int count, int removalDistance)
    {
        Vehicles[] table = TrafficTemplates.SpawnTable();
        float total = table.Sum(e => e.chanceInstantiate);
        Key[] lanes = _exits.Keys.OrderBy(lane => Vector3.Distance(Place(lane, StartingPlaces[0]), player.Position)).ToArray();
        var places = StartingPlaces
            .SelectMany(along => lanes.Select(lane => (Lane: lane, At: Place(lane, along))))
            .Where(p => Vector3.Distance(p.At, player.Position) > ClearOfPlayer && Vector3.Distance(p.At, player.Position) < removalDistance)
            .Take(count);
        int n = 0;
        foreach ((Key lane, Vector3 at) in places)
        {
            Spawn(Pick(table, (n++ + 0.5f) / count * total), lane, at, player, removalDistance);
            if (n % FillChunk == 0) yield return n;
        }
        if (n % FillChunk != 0) yield return n;
    }

    private static Vector3 Place(Key lane, float along) => StreetGrid.At(StreetGrid.Crossing(lane.I, lane.J), lane.Heading, along, StreetGrid.LaneOffset);

    /// <summary>The table's template at <paramref name="share"/> of its running weights.</summary>
    private static Template Pick(Vehicles[] table, float share)
    {
        foreach (Vehicles entry in table)
        {
            share -= entry.chanceInstantiate;
            if (share <= 0f) return entry.vehicleTemplate!;
        }
        return table[^1].vehicleTemplate!;
    }

    private void Spawn(Template template, Key lane, Vector3 at, Transform player, int removalDistance)
    {
        SceneObject vehicle = _world.Instantiate(template, at, Rotations.LookRotation(lane.Heading, Vector3.UnitY));
        AIVehicle ai = vehicle.GetComponent<AIVehicle>()!;
        ai.LookAt = NextEntry(lane).Transform;
        ai.player = player;
        ai.distanceToDestroy = removalDistance;
        ai.timeToDestroyStuck = StuckSeconds;
        ai.distanceToDestroyStuck = MinSpawnDistance;
        ai.distanceToSimplify = SimplifyDistance;
        ai.distanceToDrawPlain = PlainDistance;
    }
}
