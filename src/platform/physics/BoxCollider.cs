using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Platform;

/// <summary>A box collider; its size is scaled by its object's world scale, each axis on its own.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local frame, before scaling.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateJitterShape(Vector3 scale)
    {
        Vector3 size = ScaledSize(scale);
        return new BoxShape(size.X, size.Y, size.Z);
    }

    internal override WorldShape ShapeAt(Vector3 center, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(center, rotation, ScaledSize(scale) * 0.5f);

    internal override float VolumeAt(Vector3 scale)
    {
        Vector3 size = ScaledSize(scale);
        return size.X * size.Y * size.Z;
    }

    // Jitter2 refuses degenerate boxes; a flat box keeps a millimetre of thickness.
    private Vector3 ScaledSize(Vector3 scale) => Vector3.Max(Vector3.Abs(_size * scale), new Vector3(0.001f));
}
