using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The traffic the city opens with, so its streets are not empty while the spawn points warm up.</summary>
public sealed partial class CityTraffic
{
    /// <summary>
    /// Places along a lane, from its crossing, where a vehicle may stand at the start: clear of
    /// the exit's waypoint, the spawn point and the next stop line. They are taken in this order,
    /// one in every lane before a second in any, so a lane fills evenly from the first car on.
    /// </summary>
    private static readonly float[] StartingPlaces = { 40f, 64f, 52f, 76f, 46f, 70f, 58f };

    /// <summary>No vehicle starts this close to the player, so none starts on top of the player's car.</summary>
    private const float ClearOfPlayer = 40f;

    /// <summary>
    /// Puts <paramref name="count"/> traffic vehicles on the lanes around the player, spread over
    /// every lane within the removal distance rather than packed into the nearest ones (which
    /// would stand in queues from the first second), each heading for the next crossing's entry,
    /// in the proportions of the spawn table.
    /// </summary>
    public void Fill(Transform player, int count)
    {
        Vehicles[] table = TrafficTemplates.SpawnTable();
        float total = table.Sum(e => e.chanceInstantiate);
        Vector3 Place(Key lane, float along) => StreetGrid.At(StreetGrid.Crossing(lane.I, lane.J), lane.Heading, along, StreetGrid.LaneOffset);
        Key[] lanes = _exits.Keys.OrderBy(lane => Vector3.Distance(Place(lane, StartingPlaces[0]), player.Position)).ToArray();
        var places = StartingPlaces
            .SelectMany(along => lanes.Select(lane => (Lane: lane, At: Place(lane, along))))
            .Where(p => Vector3.Distance(p.At, player.Position) is > ClearOfPlayer and < RemovalDistance)
            .Take(count);
        int n = 0;
        foreach ((Key lane, Vector3 at) in places) Spawn(Pick(table, (n++ + 0.5f) / count * total), lane, at, player);
    }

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

    private void Spawn(Template template, Key lane, Vector3 at, Transform player)
    {
        SceneObject vehicle = _world.Instantiate(template, at, Rotations.LookRotation(lane.Heading, Vector3.UnitY));
        AIVehicle ai = vehicle.GetComponent<AIVehicle>()!;
        ai.LookAt = NextEntry(lane).Transform;
        ai.player = player;
        ai.distanceToDestroy = RemovalDistance;
        ai.timeToDestroyStuck = StuckSeconds;
        ai.distanceToDestroyStuck = MinSpawnDistance;
    }
}
