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

    /// <summary>Compares the contacts of <paramref name="dynamicBodies"/> with the step before's; only they raise collisions.</summary>
    public void Update(List<PhysicsBody> dynamicBodies, Dictionary<ulong, Collider> collidersByShape, PhysicsEvents events)
    {
        _current.Clear();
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

    private static void Begin(Arbiter arbiter, Dictionary<ulong, Collider> collidersByShape, PhysicsEvents events)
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
    }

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
