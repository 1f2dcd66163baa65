using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Axes: +Y is up,
/// +Z is forward and <see cref="Right"/> is forward × up, so a positive turn about +Y turns
/// the forward axis toward +X.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>The poses after the last steps, for an object drawn between them (<see cref="DrawnPoses"/>); null until it is first followed.</summary>
    internal SteppedPose? Stepped { get; set; }

    /// <summary>
    /// The rigid body that follows this transform, told of every change to its local pose and its
    /// parent: a body whose transform stood still since it last followed it need not read it again.
    /// </summary>
    internal PhysicsBody? Follower { get; set; }

    /// <summary>
    /// Whether a static collider lies on this transform or below it, so that a change here may move
    /// it; the physics then looks at its statics in the coming step, and otherwise not at all. Once
    /// set it stays, which can only cost a needless look.
    /// </summary>
    internal bool HoldsStatics { get; private set; }

    /// <summary>Changes whenever a child is added or removed, so a walk over the children can tell it was disturbed.</summary>
    internal int ChildrenVersion { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            AssertOnFrameThread();
            _localPosition = value;
            PoseChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            AssertOnFrameThread();
            _localRotation = Quaternion.Normalize(value);
            PoseChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            AssertOnFrameThread();
            _localScale = value;
            PoseChanged();
        }
    }

    /// <summary>Euler angles in degrees (pitch about X, yaw about Y, roll about Z) of the local rotation.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            AssertOnFrameThread();
            PoseChanged();
            if (Parent == null)
            {
                _localPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.WorldMatrix, out Matrix4x4 inverse);
            _localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Cross(Forward, Up);

    /// <summary>Turns the object in its own frame by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.Euler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Moves the object along its own axes.</summary>
    public void Translate(Vector3 localOffset) => Position += Vector3.Transform(localOffset, Rotation);

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, WorldMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out Matrix4x4 inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>The descendant at a slash-separated path of child names ("Body/DoorLeft"), or null.</summary>
    public Transform? FindChild(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            current = current._children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    [System.Diagnostics.Conditional("DEBUG")]
    private void AssertOnFrameThread() => SceneObject.World.AssertOnFrameThread("The transform", SceneObject);

    /// <summary>Re-parents the object; with <paramref name="keepWorld"/> its world pose stays where it was.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        AssertOnFrameThread();
        if (parent == Parent) return;
        if (parent != null && parent.IsSelfOrDescendantOf(this))
            throw new InvalidOperationException($"\"{SceneObject.Name}\" cannot become a child of its own descendant.");
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.AddChild(this);
        if (HoldsStatics) parent?.MarkHoldsStatics();
        PoseChanged();
        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }
        SceneObject.OnParentChanged();
    }

    /// <summary>Marks this transform and those above it as holding a static collider.</summary>
    internal void MarkHoldsStatics()
    {
        for (Transform? t = this; t != null && !t.HoldsStatics; t = t.Parent) t.HoldsStatics = true;
    }

    private void PoseChanged()
    {
        Follower?.FrameMoved();
        if (HoldsStatics) SceneObject.World.Physics.StaticsMoved();
    }

    internal void DetachFromParent()
    {
        Parent?.RemoveChild(this);
        Parent = null;
        PoseChanged();
    }

    private void AddChild(Transform child)
    {
        _children.Add(child);
        ChildrenVersion++;
    }

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        ChildrenVersion++;
    }

    private bool IsSelfOrDescendantOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }
}
