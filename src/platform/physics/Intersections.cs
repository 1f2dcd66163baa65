/*
 * Answers yes-or-no overlap and ray-hit questions from positions, sizes and rotations alone,
 * keeping no state between calls. Ray tests also give the distance and surface normal of the first
 * hit, which callers should read only when the result is true. Box tests with a ray or a sphere
 * first turn the problem into the box's own frame, where its faces line up with the axes; the ray
 * is then clipped against three slabs in turn. Sizes are half extents, rotations must be unit
 * quaternions, and shapes that just touch count as overlapping.
 */
using System.Numerics;

namespace CityDrive.Platform;

/// <summary>Exact ray and overlap tests between spheres and oriented boxes.</summary>
internal static class Intersections
{
    // Keeps the separating-axis test honest when two box edges are nearly parallel.
    private const float ParallelSlack = 1e-6f;

    /// <summary>
    /// Solves the ray-sphere quadratic with its leading coefficient taken as 1, so the direction
    /// must have unit length. From (0,0,-5) along +Z at a unit sphere on the origin, along is -5,
    /// outside 24 and the discriminant 1, giving distance 5 - 1 = 4 and normal (0,0,-1).
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, float maxDistance, Vector3 center, float radius,
        out float distance, out Vector3 normal)
    {
        Vector3 offset = origin - center;
        float along = Vector3.Dot(offset, direction);
        float outside = offset.LengthSquared() - radius * radius;
        distance = 0f;
        normal = -direction;
        // A ray starting in or on the sphere hits at distance zero, with the normal facing back
        // along the ray; maxDistance is not consulted.
        if (outside <= 0f) return true;
        // The start is outside by now, so a ray heading away from the centre can't reach the
        // sphere.
        if (along > 0f) return false;
        float discriminant = along * along - outside;
        if (discriminant < 0f) return false;
        distance = -along - MathF.Sqrt(discriminant);
        if (distance > maxDistance) return false;
        normal = Vector3.Normalize(offset + direction * distance);
        return true;
    }

    public static bool RayBox(Vector3 origin, Vector3 direction, float maxDistance, Vector3 center, Quaternion rotation,
        Vector3 halfExtents, out float distance, out Vector3 normal)
    {
        Quaternion toLocal = Quaternion.Conjugate(rotation);
        Vector3 o = Vector3.Transform(origin - center, toLocal);
        Vector3 d = Vector3.Transform(direction, toLocal);
        // Starting at zero rather than minus infinity drops whatever lies behind the origin.
        float enter = 0f;
        float exit = maxDistance;
        int enterAxis = -1;
        float enterSign = 0f;
        if (!Slab(o.X, d.X, halfExtents.X, 0, ref enter, ref exit, ref enterAxis, ref enterSign) ||
            !Slab(o.Y, d.Y, halfExtents.Y, 1, ref enter, ref exit, ref enterAxis, ref enterSign) ||
            !Slab(o.Z, d.Z, halfExtents.Z, 2, ref enter, ref exit, ref enterAxis, ref enterSign))
        {
            distance = 0f;
            normal = Vector3.Zero;
            return false;
        }
        distance = enter;
        // No entry axis means the ray began inside the box or on its surface, so the normal faces
        // back along it, as in RaySphere.
        normal = enterAxis < 0 ? -direction : Vector3.Transform(AxisVector(enterAxis) * enterSign, rotation);
        return true;
    }

    public static bool SphereSphere(Vector3 a, float radiusA, Vector3 b, float radiusB)
    {
        float reach = radiusA + radiusB;
        return Vector3.DistanceSquared(a, b) <= reach * reach;
    }

    public static bool BoxSphere(Vector3 boxCenter, Quaternion boxRotation, Vector3 halfExtents, Vector3 sphereCenter, float radius)
    {
        Vector3 local = Vector3.Transform(sphereCenter - boxCenter, Quaternion.Conjugate(boxRotation));
        // Clamping gives the box's closest point to the sphere's centre, or the centre itself when
        // it is inside, making the distance zero.
        Vector3 nearest = Vector3.Clamp(local, -halfExtents, halfExtents);
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }

    /// <summary>Separating-axis test over the 15 candidate axes of two oriented boxes.</summary>
    public static bool BoxBox(Vector3 centerA, Quaternion rotationA, Vector3 a, Vector3 centerB, Quaternion rotationB, Vector3 b)
    {
        // System.Numerics multiplies row vectors, so each matrix row is one of the box's axes in
        // world space.
        var ma = Matrix4x4.CreateFromQuaternion(rotationA);
        var mb = Matrix4x4.CreateFromQuaternion(rotationB);
        Vector3 a0 = new(ma.M11, ma.M12, ma.M13), a1 = new(ma.M21, ma.M22, ma.M23), a2 = new(ma.M31, ma.M32, ma.M33);
        Vector3 b0 = new(mb.M11, mb.M12, mb.M13), b1 = new(mb.M21, mb.M22, mb.M23), b2 = new(mb.M31, mb.M32, mb.M33);

        // r_ij = a_i · b_j: box B's axes in box A's frame.
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        // Absolute values give a box's reach along an axis whichever way its own axes point.
        float q00 = MathF.Abs(r00) + ParallelSlack, q01 = MathF.Abs(r01) + ParallelSlack, q02 = MathF.Abs(r02) + ParallelSlack;
        float q10 = MathF.Abs(r10) + ParallelSlack, q11 = MathF.Abs(r11) + ParallelSlack, q12 = MathF.Abs(r12) + ParallelSlack;
        float q20 = MathF.Abs(r20) + ParallelSlack, q21 = MathF.Abs(r21) + ParallelSlack, q22 = MathF.Abs(r22) + ParallelSlack;

        Vector3 offset = centerB - centerA;
        // With aligned boxes of half extent 1 and centres 3 apart on X, t0 is 3 against a combined
        // reach of about 2, so the first test separates them.
        float t0 = Vector3.Dot(offset, a0), t1 = Vector3.Dot(offset, a1), t2 = Vector3.Dot(offset, a2);

        // Box A's faces.
        if (MathF.Abs(t0) > a.X + b.X * q00 + b.Y * q01 + b.Z * q02) return false;
        if (MathF.Abs(t1) > a.Y + b.X * q10 + b.Y * q11 + b.Z * q12) return false;
        if (MathF.Abs(t2) > a.Z + b.X * q20 + b.Y * q21 + b.Z * q22) return false;

        // Box B's faces.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a.X * q00 + a.Y * q10 + a.Z * q20 + b.X) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a.X * q01 + a.Y * q11 + a.Z * q21 + b.Y) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a.X * q02 + a.Y * q12 + a.Z * q22 + b.Z) return false;

        // Cross products of one edge of each box.
        if (MathF.Abs(t2 * r10 - t1 * r20) > a.Y * q20 + a.Z * q10 + b.Y * q02 + b.Z * q01) return false;
        // These axes are left unnormalised: both sides scale by the same length, so the comparison
        // holds.
        if (MathF.Abs(t2 * r11 - t1 * r21) > a.Y * q21 + a.Z * q11 + b.X * q02 + b.Z * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a.Y * q22 + a.Z * q12 + b.X * q01 + b.Y * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > a.X * q20 + a.Z * q00 + b.Y * q12 + b.Z * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a.X * q21 + a.Z * q01 + b.X * q12 + b.Z * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a.X * q22 + a.Z * q02 + b.X * q11 + b.Y * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > a.X * q10 + a.Y * q00 + b.Y * q22 + b.Z * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a.X * q11 + a.Y * q01 + b.X * q22 + b.Z * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a.X * q12 + a.Y * q02 + b.X * q21 + b.Y * q20) return false;
        return true;
    }

    /// <summary>Clips the ray's interval [enter, exit] to one slab of the box; remembers which face the ray came in through.</summary>
    private static bool Slab(float origin, float direction, float half, int axis, ref float enter, ref float exit, ref int enterAxis, ref float enterSign)
    {
        // A ray parallel to the slab never crosses its planes, so it passes only if it starts
        // between them; this also avoids dividing by zero.
        if (MathF.Abs(direction) < 1e-9f) return origin >= -half && origin <= half;
        float inverse = 1f / direction;
        float near = (-half - origin) * inverse;
        float far = (half - origin) * inverse;
        float sign = -1f;
        // Travelling toward negative, the ray meets the positive face first. From 5 with direction
        // -1 and half 1, near is 6 and far 4, so they swap and the sign becomes +1.
        if (near > far)
        {
            (near, far) = (far, near);
            sign = 1f;
        }
        // The latest entry over the three slabs is the real one; on a tie the earlier axis keeps
        // the normal.
        if (near > enter)
        {
            enter = near;
            enterAxis = axis;
            enterSign = sign;
        }
        if (far < exit) exit = far;
        return enter <= exit;
    }

    private static Vector3 AxisVector(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };
}
