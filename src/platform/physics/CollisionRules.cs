using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace CityDrive.Platform;

/// <summary>
/// The collision matrix. Two bodies neither of which is dynamic never collide, so Jitter2's tree
/// does not even keep them as a candidate pair: thousands of kinematic cars on one ground plane
/// would otherwise be thousands of pairs to look at every step (Jitter2 looks again when a body
/// turns dynamic). Ray-only shapes (stop lines) collide with nothing, though rays see them, and parked
/// kinematic bodies, which Jitter2 holds where they were parked, collide with nothing until
/// unparked; both are checked every step, so a collider's layer may change at any time.
/// </summary>
internal sealed class CollisionRules : IBroadPhaseFilter
{
    /// <summary>For the tree: whether a pair of overlapping shapes is worth tracking at all.</summary>
    public static bool MayCollide(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!JitterWorld.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
        if (a.Collider.Body is { Parked: true } || b.Collider.Body is { Parked: true }) return false;
        return !a.Collider.IsRaysOnly && !b.Collider.IsRaysOnly;
    }
}
