using System.Collections;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The traffic of a scene: the spawn table, the distances and periods every spawn point below it
/// uses, and the limit on the number of traffic vehicles. The vehicles tagged "AI" are counted
/// every <see cref="timeToCheck"/> seconds and the result shared with the spawn points through
/// <see cref="canInstantiate"/>, so no spawn point counts for itself.
/// </summary>
public sealed class AIController : ScriptComponent
{
    public Vehicles[] vehiclesToInstantiate = Array.Empty<Vehicles>();
    public int minDistanceToInstantiate;
    public int distanceToDestroy;
    public int timeToIntantiate;
    public int timeToCheck;
    public bool canInstantiate;
    public int maxVehicles;
    public float maxRandon;
    public Transform? player;

    /// <summary>
    /// Handed to every spawned vehicle: seconds it may stand before it gives up, once it is
    /// farther from the player than <see cref="minDistanceToInstantiate"/> (where vehicles may
    /// also appear unseen); 0 keeps vehicles however long they stand.
    /// </summary>
    public int timeToDestroyStuck;

    /// <summary>Handed to every spawned vehicle: whether it is simulated in bands, and where the far band begins at the latest (<see cref="AIVehicle.distanceToSimplify"/>); 0 never.</summary>
    public int distanceToSimplify;

    /// <summary>Handed to every spawned vehicle: beyond this distance it is drawn by its body alone (<see cref="AIVehicle.distanceToDrawPlain"/>); 0 never.</summary>
    public int distanceToDrawPlain;

    protected override void Awake()
    {
        if (player == null) player = FindWithTag("Player")?.Transform;
    }

    protected override void Start()
    {
        if (player == null) player = FindWithTag("Player")?.Transform;
        // Without a player or a table there is nothing to spawn for: the check never starts and
        // canInstantiate stays false.
        if (player == null || vehiclesToInstantiate.Length == 0) return;
        float total = 0f;
        foreach (Vehicles entry in vehiclesToInstantiate)
        {
            entry.minChance = total;
            entry.chanceInstantiate += total;
            total = entry.chanceInstantiate;
        }
        maxRandon = vehiclesToInstantiate[^1].chanceInstantiate;
        StartRoutine(CheckVehicles());
    }

    private IEnumerator CheckVehicles()
    {
        while (true)
        {
            yield return Wait.Seconds(timeToCheck);
            canInstantiate = World.CountWithTag("AI") < maxVehicles;
        }
    }
}
