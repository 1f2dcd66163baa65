using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform;

/// <summary>The Jitter2 shape of one collider, placed in its body's frame, remembering which collider it is.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation) => Collider = collider;

    public Collider Collider { get; }
}
