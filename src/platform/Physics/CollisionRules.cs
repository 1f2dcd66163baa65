using Jitter2.Collision;
using Jitter2.Dynamics;

namespace CityDrive.Platform;

/// <summary>
/// The collision matrix, applied before Jitter2 tests a pair of shapes: stop-line volumes collide
/// with nothing (rays still see them), and two bodies neither of which is dynamic never collide.
/// </summary>
internal sealed class CollisionRules : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
        return a.Collider.SceneObject.Layer != Layers.StopLine && b.Collider.SceneObject.Layer != Layers.StopLine;
    }
}
