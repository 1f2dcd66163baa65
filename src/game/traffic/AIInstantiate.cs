using System.Collections;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A spawn point along a lane. Every <c>timeToIntantiate</c> seconds of its controller it creates
/// one vehicle of the spawn table at its own pose, when nothing stands in its trigger volume, the
/// traffic is below its limit and the player is neither too near nor too far.
/// </summary>
/// <remarks>
/// What stands in the volume is counted when the point is about to spawn, not followed every
/// step: a large city has thousands of spawn points with traffic driving through them, and
/// following them all cost more than the traffic itself. So the volume is switched off as a
/// trigger when the point is made, and asked at each attempt.
/// </remarks>
public sealed class AIInstantiate : ScriptComponent
{
    private AIController? controller;
    public Transform? nextWaypoint;
    private int currentColliders;
    public Transform? player;
    private Collider? volume;

    protected override void Awake()
    {
        volume = GetComponent<Collider>();
        if (volume != null) volume.Enabled = false;
    }

    protected override void Start()
    {
        controller = Transform.Parent?.SceneObject.GetComponentInParent<AIController>();
        if (controller != null) player = controller.player;
    }

    protected override void OnEnable() => StartRoutine(InstantiateVehicle());

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator InstantiateVehicle()
    {
        yield return Wait.Seconds(Random.Range(0, 10));
        while (true)
        {
            if (controller == null) yield break;
            yield return Wait.Seconds(controller.timeToIntantiate);
            currentColliders = volume != null ? World.Physics.CountInside(volume) : 0;
            if (currentColliders != 0 || !controller.canInstantiate) continue;
            float distance = Vector3.Distance(Transform.Position, player!.Position);
            if (!(distance > controller.minDistanceToInstantiate && distance < controller.distanceToDestroy + 50)) continue;
            float r = Random.Range(0f, controller.maxRandon);
            foreach (Vehicles entry in controller.vehiclesToInstantiate)
            {
                if (entry.minChance < r && r < entry.chanceInstantiate) Spawn(entry.vehicleTemplate!);
            }
        }
    }

    private void Spawn(Template template)
    {
        SceneObject copy = Instantiate(template, Transform.Position, Transform.Rotation);
        AIVehicle vehicle = copy.GetComponent<AIVehicle>()!;
        vehicle.distanceToDestroy = controller!.distanceToDestroy;
        vehicle.LookAt = nextWaypoint;
        vehicle.player = player;
        vehicle.timeToDestroyStuck = controller.timeToDestroyStuck;
        vehicle.distanceToDestroyStuck = controller.minDistanceToInstantiate;
        vehicle.distanceToSimplify = controller.distanceToSimplify;
        vehicle.distanceToDrawPlain = controller.distanceToDrawPlain;
    }
}
