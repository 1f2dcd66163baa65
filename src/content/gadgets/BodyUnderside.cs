using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The points along the underside of a vehicle's body, in the body's own frame: what would
/// touch the road first when the body drops, tilts or dances.
/// </summary>
internal static class BodyUnderside
{
    // Points this far above the lowest one can still reach the road when the body tilts.
    private const float Band = 0.3f;
    private const float Cell = 0.05f;

    private static readonly Vector3[] UnitCubeCorners =
        Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f)).ToArray();

    /// <summary>The lowest drawn point under each 5 cm square of the body's plan, from near its bottom.</summary>
    public static Vector3[] Points(Transform body)
    {
        Matrix4x4.Invert(body.WorldMatrix, out Matrix4x4 toBody);
        var points = new List<Vector3>();
        foreach (MeshRenderer part in body.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Matrix4x4 toBodyFrame = part.Transform.WorldMatrix * toBody;
            // A primitive lies within its unit cube.
            IEnumerable<Vector3> corners = part.Mesh.Shape == MeshShape.Custom ? part.Mesh.Vertices : UnitCubeCorners;
            foreach (Vector3 p in corners) points.Add(Vector3.Transform(p, toBodyFrame));
        }
        if (points.Count == 0) return Array.Empty<Vector3>();
        float lowest = points.Min(p => p.Y);
        return points
            .Where(p => p.Y < lowest + Band)
            .GroupBy(p => (MathF.Floor(p.X / Cell), MathF.Floor(p.Z / Cell)))
            .Select(cell => cell.MinBy(p => p.Y))
            .ToArray();
    }

    /// <summary>The height above the road (y = 0 of the body's parent) of the lowest point with the body at this pose.</summary>
    public static float Lowest(IReadOnlyList<Vector3> points, Vector3 position, Quaternion rotation)
    {
        float lowest = float.MaxValue;
        foreach (Vector3 p in points) lowest = MathF.Min(lowest, position.Y + Vector3.Transform(p, rotation).Y);
        return lowest;
    }
}
