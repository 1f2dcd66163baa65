using System.Numerics;

namespace CityDrive.Platform;

/// <summary>The pose and motion of a parked kinematic body, which Jitter2 no longer follows; the pose is its centre of mass's.</summary>
internal struct HeldMotion(Vector3 position, Quaternion rotation)
{
    public Vector3 Position { get; private set; } = position;
    public Quaternion Rotation { get; private set; } = rotation;
    public Vector3 Velocity { get; private set; }
    public Vector3 Spin { get; private set; }

    /// <summary>Where the step ends, reached at the velocity as the solver would move it; true if the pose changed.</summary>
    public bool MoveTo(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 spin)
    {
        bool moved = position != Position || rotation != Rotation;
        Position = position;
        Rotation = rotation;
        Velocity = velocity;
        Spin = spin;
        return moved;
    }
}
