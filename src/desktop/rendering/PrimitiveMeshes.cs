using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// The unit cylinder and sphere, indexed so each vertex is shaded once. raylib's generators give
/// every triangle its own vertices and cut a cylinder's side into eight rings where one does: on
/// a software renderer, which shades vertices on the calling thread, that is ten times the work.
/// </summary>
internal static class PrimitiveMeshes
{
    private const float Radius = 0.5f;
    private const float HalfHeight = 0.5f;

    /// <summary>A cylinder along Y, one unit wide and high, centred on its origin: smooth side, flat caps.</summary>
    public static Mesh Cylinder(int slices)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int k = 0; k <= slices; k++)
        {
            Vector3 outward = Around(k, slices);
            foreach (float y in new[] { -HalfHeight, HalfHeight })
            {
                vertices.Add(outward * Radius + new Vector3(0f, y, 0f));
                normals.Add(outward);
                uvs.Add(new Vector2(k / (float)slices, y > 0f ? 0f : 1f));
            }
        }
        for (int k = 0; k < slices; k++)
        {
            int b0 = 2 * k, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            indices.AddRange(new[] { b0, b1, t1, b0, t1, t0 });
        }
        Cap(HalfHeight, slices, vertices, normals, uvs, indices);
        Cap(-HalfHeight, slices, vertices, normals, uvs, indices);
        return new Mesh("Cylinder", vertices.ToArray(), normals.ToArray(), indices.ToArray(), uvs: uvs.ToArray());
    }

    /// <summary>A sphere one unit across, in <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(int rings, int slices)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int i = 0; i <= rings; i++)
        {
            float polar = MathF.PI * i / rings;
            for (int k = 0; k <= slices; k++)
            {
                Vector3 n = Around(k, slices) * MathF.Sin(polar) + new Vector3(0f, MathF.Cos(polar), 0f);
                vertices.Add(n * Radius);
                normals.Add(n);
                uvs.Add(new Vector2(k / (float)slices, i / (float)rings));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int k = 0; k < slices; k++)
            {
                int upperLeft = i * row + k, upperRight = upperLeft + 1, lowerLeft = upperLeft + row, lowerRight = lowerLeft + 1;
                indices.AddRange(new[] { lowerLeft, lowerRight, upperRight, lowerLeft, upperRight, upperLeft });
            }
        }
        return new Mesh("Sphere", vertices.ToArray(), normals.ToArray(), indices.ToArray(), uvs: uvs.ToArray());
    }

    /// <summary>The unit direction in the XZ plane at step <paramref name="k"/> of <paramref name="slices"/>, from +Z toward +X.</summary>
    private static Vector3 Around(int k, int slices)
    {
        float angle = MathF.Tau * k / slices;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    /// <summary>A flat disc closing the cylinder at height <paramref name="y"/>, facing away from its middle.</summary>
    private static void Cap(float y, int slices, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        var normal = new Vector3(0f, MathF.Sign(y), 0f);
        int centre = vertices.Count;
        vertices.Add(new Vector3(0f, y, 0f));
        normals.Add(normal);
        uvs.Add(new Vector2(0.5f, 0.5f));
        for (int k = 0; k < slices; k++)
        {
            Vector3 outward = Around(k, slices);
            vertices.Add(outward * Radius + new Vector3(0f, y, 0f));
            normals.Add(normal);
            uvs.Add(new Vector2(0.5f + outward.X / 2f, 0.5f - outward.Z / 2f));
        }
        for (int k = 0; k < slices; k++)
        {
            int a = centre + 1 + k, b = centre + 1 + (k + 1) % slices;
            // Seen from above the slices run counter-clockwise, so the bottom cap takes them backwards.
            if (y > 0f) indices.AddRange(new[] { centre, a, b });
            else indices.AddRange(new[] { centre, b, a });
        }
    }
}
