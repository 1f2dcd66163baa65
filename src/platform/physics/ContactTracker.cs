using System.Numerics;
using Jitter2.Dynamics;

namespace CityDrive.Platform;

/// <summary>
/// Finds the pairs of bodies that began touching in a step. Each step it lists the pairs touching
/// a dynamic body from Jitter2's contacts and compares with the step before, so bodies removed,
/// rebuilt or switched between kinematic and dynamic never leave a stale pair behind.
/// </summary>
internal sealed class ContactTracker
{
    private HashSet<BodyPair> _touching = new();
    private HashSet<BodyPair> _current = new();
    private readonly List<Impact> _kinematicImpacts = new();

    /// <summary>Compares the contacts of <paramref name="dynamicBodies"/> with the step before's; only they raise collisions.</summary>
    public void Update(List<PhysicsBody> dynamicBodies, Dictionary<ulong, Collider> collidersByShape, PhysicsEvents events)
    {
        _current.Clear();
        _kinematicImpacts.Clear();
        foreach (PhysicsBody body in dynamicBodies)
        {
            foreach (Arbiter arbiter in body.Jitter.Contacts)
            {
                var pair = BodyPair.Of(arbiter.Body1.RigidBodyId, arbiter.Body2.RigidBodyId);
                if (!_current.Add(pair) || _touching.Contains(pair)) continue;
                Begin(arbiter, collidersByShape, events);
            }
        }
        (_touching, _current) = (_current, _touching);
    }

    private void Begin(Arbiter arbiter, Dictionary<ulong, Collider> collidersByShape, PhysicsEvents events)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        if (!collidersByShape.TryGetValue(data.Key.Key1, out Collider? first) ||
            !collidersByShape.TryGetValue(data.Key.Key2, out Collider? second))
        {
            return;
        }

        if (first.Body?.Jitter != arbiter.Body1) (first, second) = (second, first);

        FirstContact(ref data, arbiter, out Vector3 point, out Vector3 normal);
        Vector3 relative = ImpactVelocity(first) - ImpactVelocity(second);
        events.CollisionEnter(first, new Collision(second) { Point = point, Normal = -normal, RelativeVelocity = relative });
        events.CollisionEnter(second, new Collision(first) { Point = point, Normal = normal, RelativeVelocity = -relative });
        NoteKinematicImpact(first.Body, second.Body, normal);
    }

    /// <summary>A dynamic body that ran into a kinematic one: if the hooks release it, the two share the blow (<see cref="ShareReleasedImpacts"/>).</summary>
    private void NoteKinematicImpact(PhysicsBody? first, PhysicsBody? second, Vector3 firstToSecond)
    {
        if (first?.Owner == null || second?.Owner == null || first.IsDynamic == second.IsDynamic) return;
        if (first.IsDynamic) _kinematicImpacts.Add(new Impact(first, second, firstToSecond));
        else _kinematicImpacts.Add(new Impact(second, first, -firstToSecond));
    }

    /// <summary>
    /// After the step's hooks. In the step a contact begins a kinematic body weighs as much as a
    /// wall, so a car that hits a standing traffic car stops dead against it, and the traffic car,
    /// which its script releases to the physics in its collision hook, only then starts to move.
    /// A body released that way takes the blow after all, as a body of its mass: the two leave at
    /// the speed along the contact's normal that an inelastic impact gives, the dynamic body
    /// keeping the rest of its momentum; across the normal each keeps what it had.
    /// </summary>
    public void ShareReleasedImpacts()
    {
        foreach (Impact impact in _kinematicImpacts)
        {
            Rigidbody struck = impact.Kinematic.Owner!;
            if (struck.IsKinematic || impact.Kinematic.IsDynamic || !impact.Dynamic.IsDynamic) continue;
            Vector3 n = impact.Normal;
            float massA = impact.Dynamic.Mass, massB = struck.Mass;
            Vector3 before = impact.Dynamic.VelocityBeforeStep;
            Vector3 struckVelocity = impact.Kinematic.Velocity;
            float closing = Vector3.Dot(before - struckVelocity, n);
            if (closing <= 0f || massA <= 0f || massB <= 0f) continue;
            float shared = (massA * Vector3.Dot(before, n) + massB * Vector3.Dot(struckVelocity, n)) / (massA + massB);
            Vector3 after = impact.Dynamic.Velocity;
            impact.Dynamic.RequestVelocity(after + n * (shared - Vector3.Dot(after, n)));
            struck.Velocity = struckVelocity + n * (shared - Vector3.Dot(struckVelocity, n));
        }
        _kinematicImpacts.Clear();
    }

    /// <summary>A dynamic body's contact with a kinematic one; the normal points from the dynamic body toward the kinematic one.</summary>
    private readonly record struct Impact(PhysicsBody Dynamic, PhysicsBody Kinematic, Vector3 Normal);

    private static Vector3 ImpactVelocity(Collider collider) => collider.Body is { Owner: not null } body ? body.VelocityBeforeStep : Vector3.Zero;

    /// <summary>A point and normal of the contact; the normal points from the first body toward the second.</summary>
    private static void FirstContact(ref ContactData data, Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        Vector3 origin = arbiter.Body1.Position.ToNumerics();
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            Describe(ref data.Contact0, origin, out point, out normal);
        }
        else if ((data.UsageMask & ContactData.MaskContact1) != 0)
        {
            Describe(ref data.Contact1, origin, out point, out normal);
        }
        else if ((data.UsageMask & ContactData.MaskContact2) != 0)
        {
            Describe(ref data.Contact2, origin, out point, out normal);
        }
        else if ((data.UsageMask & ContactData.MaskContact3) != 0)
        {
            Describe(ref data.Contact3, origin, out point, out normal);
        }
        else
        {
            Vector3 other = arbiter.Body2.Position.ToNumerics();
            point = (origin + other) * 0.5f;
            normal = Vector3.Normalize(other - origin);
        }
    }

    private static void Describe(ref ContactData.Contact contact, Vector3 origin, out Vector3 point, out Vector3 normal)
    {
        point = origin + contact.RelativePosition1.ToNumerics();
        normal = contact.Normal.ToNumerics();
    }
}

/// <summary>Two bodies by id, smaller first, so a pair is the same whichever body reports it.</summary>
internal readonly record struct BodyPair(ulong First, ulong Second)
{
    public static BodyPair Of(ulong a, ulong b) => a < b ? new BodyPair(a, b) : new BodyPair(b, a);
}
