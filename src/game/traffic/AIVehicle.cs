using System.Collections;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A traffic vehicle that drives itself along the waypoints without wheel physics: each frame it
/// moves its transform forward, looks ahead with up to three short rays and brakes to a stop for
/// anything they touch, turns toward <see cref="LookAt"/> and spins its wheels. A collision hands
/// it to the physics for seven seconds. Every five seconds it may sound its horn while standing,
/// and it removes itself once it is farther than <see cref="distanceToDestroy"/> from the player,
/// or once it has stood for <see cref="timeToDestroyStuck"/> seconds farther than
/// <see cref="distanceToDestroyStuck"/> from the player, where nobody sees it go. A vehicle whose
/// target leads through a junction (<see cref="CruzamentoLivre"/>) waits outside while the way out is full.
/// </summary>
public sealed class AIVehicle : ScriptComponent
{
    private const float SensorAngle = 22f * Rotations.Deg2Rad;
    private const float BrokenSeconds = 7f;

    // A braking vehicle's speed shrinks by a fraction each frame and would never reach zero, only
    // stall among the denormal floats, where the horn would never sound and every sum is slow.
    private const float StandstillSpeed = 0.01f;

    public Transform? LookAt;
    public int distanceToDestroy;
    public int maxVelocity;
    private float velocity;
    private int nextVelocity;
    public Transform? player;
    private bool failed;
    private float rotationDamping;
    private float length;
    public Transform? sensorStartPosition;
    private AudioSource? hornSound;
    public Transform[] wheels = Array.Empty<Transform>();

    /// <summary>Seconds a vehicle may stand before it gives up and goes, out of the player's sight; 0 never. Set by the spawner.</summary>
    public int timeToDestroyStuck;

    /// <summary>How far from the player a vehicle must be to give up. Set by the spawner.</summary>
    public int distanceToDestroyStuck;

    private float movedAt;
    private Transform? gateTarget;
    private CruzamentoLivre? gate;
    private BoxCollider? body;
    private Transform? arrivalTarget;
    private AIWaypoint? arrivalWaypoint;
    private bool insideTarget;
    private bool arrivalChecked;

    protected override void Start()
    {
        hornSound = sensorStartPosition!.SceneObject.GetComponent<AudioSource>();
        body = GetComponent<BoxCollider>();
        rotationDamping = maxVelocity / 80f * 5f;
        length = Math.Clamp(maxVelocity / 10, 4, 5);
        nextVelocity = maxVelocity;
        movedAt = Time.Time;
        InvokeRepeating(nameof(CheckDistance), Random.Range(3, 8), 5f);
    }

    protected override void Update()
    {
        CheckArrival();
        if (failed) return;
        MoveVehicle();
        Sensors();
        Rotation();
    }

    /// <summary>
    /// Tells the target waypoint when the body comes into its sphere, as a trigger would: only on
    /// coming in, so a body already touching a point when it becomes the target goes on to it
    /// only after leaving and coming back. A vehicle that appears inside its first target's
    /// sphere comes into it.
    /// </summary>
    private void CheckArrival()
    {
        if (LookAt != arrivalTarget || !arrivalChecked)
        {
            arrivalTarget = LookAt;
            arrivalWaypoint = LookAt?.SceneObject.GetComponent<AIWaypoint>();
            insideTarget = arrivalChecked && arrivalWaypoint != null && Touches(arrivalWaypoint);
            arrivalChecked = true;
        }
        if (arrivalWaypoint == null) return;
        bool inside = Touches(arrivalWaypoint);
        bool cameIn = inside && !insideTarget;
        insideTarget = inside;
        if (cameIn && arrivalWaypoint.IsActiveAndEnabled) arrivalWaypoint.Reached(this);
    }

    /// <summary>Whether the body's box overlaps the waypoint's sphere.</summary>
    private bool Touches(AIWaypoint waypoint)
    {
        if (body == null || !body.Enabled) return false;
        Quaternion rotation = Transform.Rotation;
        Vector3 local = Vector3.Transform(waypoint.Transform.Position - Transform.Position, Quaternion.Conjugate(rotation)) - body.Center;
        Vector3 half = body.Size / 2f;
        Vector3 outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.LengthSquared() <= waypoint.radius * waypoint.radius;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (failed) return;
        if (collision.SceneObject.Tag == "Jogador") return;
        GetComponent<Rigidbody>()!.IsKinematic = false;
        GetComponent<AudioSource>()!.Stop();
        failed = true;
        StartRoutine(Broken());
    }

    private void MoveVehicle()
    {
        float dt = Time.DeltaTime;
        float t = Math.Clamp(nextVelocity != 0 ? dt / 3f : dt * 5f, 0f, 1f);
        velocity += (nextVelocity - velocity) * t;
        if (nextVelocity == 0 && velocity < StandstillSpeed) velocity = 0f;
        if (velocity == 0f) return;
        movedAt = Time.Time;
        Transform.Translate(0f, 0f, velocity / 3.6f * dt);
    }

    private void Sensors()
    {
        Vector3 origin = sensorStartPosition!.Position;
        Vector3 forward = Transform.Forward;
        Vector3 up = Transform.Up;
        bool seen = Raycast(origin, forward, length)
            || Raycast(origin, Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, SensorAngle)), length)
            || Raycast(origin, Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -SensorAngle)), length);
        nextVelocity = seen || HeldOutsideJunction() ? 0 : maxVelocity;
    }

    /// <summary>Whether the junction ahead has no room on the way out; its check is looked up once per target.</summary>
    private bool HeldOutsideJunction()
    {
        if (LookAt != gateTarget)
        {
            gateTarget = LookAt;
            gate = LookAt?.SceneObject.GetComponent<CruzamentoLivre>();
        }
        return gate != null && !gate.PodeEntrar(Transform.Position);
    }

    private void Rotation()
    {
        float dt = Time.DeltaTime;
        Quaternion target = Rotations.LookRotation(LookAt!.Position - Transform.Position, Vector3.UnitY);
        // A vehicle configured without a cruising speed never moves; it must not turn by 0 / 0 either.
        float factor = maxVelocity > 0 ? dt * (rotationDamping * (velocity / maxVelocity)) : 0f;
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, target, factor);
        // One turn about X for all the wheels, each applied in its own frame.
        Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, velocity * 15f * dt * Rotations.Deg2Rad);
        foreach (Transform wheel in wheels) wheel.LocalRotation *= spin;
    }

    private void CheckDistance()
    {
        if (!hornSound!.IsPlaying && velocity == 0f && !failed && Random.Range(0, 10) <= 2) hornSound.Play();
        float distance = Vector3.Distance(player!.Position, Transform.Position);
        if (distance > distanceToDestroy || GaveUp(distance)) Destroy(SceneObject);
    }

    /// <summary>
    /// Stuck far longer than a light cycle (in a jam a junction cannot clear) and out of the
    /// player's sight: the spawn points put a vehicle where the road is free instead.
    /// </summary>
    private bool GaveUp(float distance) =>
        timeToDestroyStuck > 0 && Time.Time - movedAt > timeToDestroyStuck && distance > distanceToDestroyStuck;

    private IEnumerator Broken()
    {
        yield return Wait.Seconds(BrokenSeconds);
        GetComponent<Rigidbody>()!.IsKinematic = true;
        GetComponent<AudioSource>()!.Play();
        failed = false;
    }
}
