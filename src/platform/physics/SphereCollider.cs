/*
 * Derives the Jitter2 shape, the world shape and the volume from one radius through ScaledRadius,
 * so all three agree on size at a given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Platform;

/// <summary>A sphere collider; its radius grows with the largest axis of its object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Setting the same radius again returns before ShapeChanged is called.
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateJitterShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override WorldShape ShapeAt(Vector3 center, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(center, ScaledRadius(scale));

    internal override float VolumeAt(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    private float ScaledRadius(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        // Signs are dropped: radius 0.5 at scale (1, -3, 2) gives 1.5. A zero radius or scale
        // still yields 0.001.
        return MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0.001f);
    }
}
