using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// Remembers the local pose of a transform and of each of its ancestors, to tell whether its world
/// pose may have changed. Comparing the poses costs far less than multiplying out the matrices of
/// thousands of volumes that never move, and the answer is exact: the same local poses give the
/// same world pose. A struct, kept inside its owner, so checking a root object reads only the
/// owner and the transform.
/// </summary>
internal struct TransformPoseCache
{
    private Link _self;
    private Link[] _ancestors;
    private int _ancestorCount;

    public TransformPoseCache() => _ancestors = Array.Empty<Link>();

    /// <summary>Whether <paramref name="transform"/> and its ancestors are where <see cref="Remember"/> last saw them.</summary>
    public readonly bool Matches(Transform transform)
    {
        if (!_self.Matches(transform)) return false;
        Transform? t = transform.Parent;
        for (int i = 0; i < _ancestorCount; i++, t = t.Parent)
        {
            if (t == null || !_ancestors[i].Matches(t)) return false;
        }
        return t == null;
    }

    public void Remember(Transform transform)
    {
        _self = new Link(transform);
        _ancestorCount = 0;
        for (Transform? t = transform.Parent; t != null; t = t.Parent)
        {
            if (_ancestorCount == _ancestors.Length) Array.Resize(ref _ancestors, _ancestorCount + 2);
            _ancestors[_ancestorCount++] = new Link(t);
        }
    }

    /// <summary>One transform's local pose; the default one matches no transform.</summary>
    private readonly struct Link(Transform transform)
    {
        private readonly Transform? _transform = transform;
        private readonly Vector3 _position = transform.LocalPosition;
        private readonly Quaternion _rotation = transform.LocalRotation;
        private readonly Vector3 _scale = transform.LocalScale;

        public bool Matches(Transform t) =>
            t == _transform && t.LocalPosition == _position && t.LocalRotation == _rotation && t.LocalScale == _scale;
    }
}
