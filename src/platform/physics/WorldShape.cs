/*
 * Holds a box or sphere in world space and answers bounds, ray and overlap questions about it. The
 * two factory methods work out how far the shape reaches along each world axis, and the private
 * constructor stores that as Min and Max. The value is immutable, so a collider that moves needs a
 * new one. Raycast and Overlaps pick the routine in Intersections that fits the kinds involved.
 */
using System.Numerics;

namespace CityDrive.Platform;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
}

/// <summary>
/// A collider's volume in world space: an oriented box or a sphere, with its axis-aligned bounds.
/// Ray casts and trigger volumes test against these, so they never touch Jitter2's tree.
/// </summary>
internal readonly struct WorldShape
{
    private WorldShape(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, Vector3 boundsExtent)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
        // Bounds are fixed here once, so each later bounds test costs only six comparisons.
        Min = center - boundsExtent;
        Max = center + boundsExtent;
    }

    public ShapeKind Kind { get; }
    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    public Vector3 HalfExtents { get; }
    public float Radius { get; }
    public Vector3 Min { get; }
    public Vector3 Max { get; }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var axes = Matrix4x4.CreateFromQuaternion(rotation);
        // The matrix rows are the box's own axes in world space, so a column holds one world
        // component of all three. Summing their absolute values times the half extents gives the
        // furthest corner on that axis: half extents (2, 1, 1) turned 45° about Z reach 0.707 × 2
        // + 0.707 × 1 ≈ 2.12 in X.
        var extent = new Vector3(
            MathF.Abs(axes.M11) * halfExtents.X + MathF.Abs(axes.M21) * halfExtents.Y + MathF.Abs(axes.M31) * halfExtents.Z,
            MathF.Abs(axes.M12) * halfExtents.X + MathF.Abs(axes.M22) * halfExtents.Y + MathF.Abs(axes.M32) * halfExtents.Z,
            MathF.Abs(axes.M13) * halfExtents.X + MathF.Abs(axes.M23) * halfExtents.Y + MathF.Abs(axes.M33) * halfExtents.Z);
        return new WorldShape(ShapeKind.Box, center, rotation, halfExtents, 0f, extent);
    }

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, Quaternion.Identity, Vector3.Zero, radius, new Vector3(radius));

    public bool BoundsOverlap(in WorldShape other) => BoundsOverlap(other.Min, other.Max);

    /// <summary>
    /// The comparisons are inclusive, so bounds that only touch overlap, as Overlaps needs for
    /// touching shapes.
    /// </summary>
    public bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X &&
        Min.Y <= max.Y && Max.Y >= min.Y &&
        Min.Z <= max.Z && Max.Z >= min.Z;

    /// <summary>Nearest entry of a ray with a unit <paramref name="direction"/>; a ray that starts inside hits at distance 0.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Kind == ShapeKind.Box
            ? Intersections.RayBox(origin, direction, maxDistance, Center, Rotation, HalfExtents, out distance, out normal)
            : Intersections.RaySphere(origin, direction, maxDistance, Center, Radius, out distance, out normal);

    /// <summary>Exact overlap of the two volumes; touching counts.</summary>
    public bool Overlaps(in WorldShape other)
    {
        // Disjoint bounds rule out an overlap, which spares most distant pairs the costlier exact
        // test.
        if (!BoundsOverlap(other)) return false;
        if (Kind == ShapeKind.Sphere && other.Kind == ShapeKind.Sphere)
            return Intersections.SphereSphere(Center, Radius, other.Center, other.Radius);
        if (Kind == ShapeKind.Box && other.Kind == ShapeKind.Box)
            return Intersections.BoxBox(Center, Rotation, HalfExtents, other.Center, other.Rotation, other.HalfExtents);
        // Only mixed pairs are left, and BoxSphere takes the box first, so the arguments swap when
        // this shape is the sphere.
        return Kind == ShapeKind.Box
            ? Intersections.BoxSphere(Center, Rotation, HalfExtents, other.Center, other.Radius)
            : Intersections.BoxSphere(other.Center, other.Rotation, other.HalfExtents, Center, Radius);
    }
}
