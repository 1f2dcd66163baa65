using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The light the headlights throw on the road: a flat, see-through, glowing patch that widens
/// ahead of the vehicle and fades out toward its far end and its sides.
/// </summary>
internal static class HeadlightPool
{
    private const int Rows = 10;
    private const int Columns = 8;
    private const float Reach = 11f;
    private const float NearAlpha = 0.4f;
    private const float AboveRoad = 0.02f;

    private static readonly Color Light = new(1f, 0.96f, 0.84f, 0.99f);
    private static readonly Color Glow = new(0.45f, 0.43f, 0.36f);

    /// <summary>The patch, hidden, hanging from the vehicle's root just above the road in front of it.</summary>
    public static SceneObject Build(World world, SceneObject vehicleRoot, VehicleInfo info)
    {
        SceneObject pool = world.CreateObject("FachoFarois", vehicleRoot);
        pool.Transform.LocalPosition = new Vector3(0f, AboveRoad, info.Length / 2f);
        Mesh mesh = Patch(info.Width * 0.8f, info.Width * 2.6f);
        pool.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.CastShadows = false;
            r.SharedMaterials = new[] { new Material("Facho", Light) { Emission = Glow } };
        });
        pool.SetActive(false);
        return pool;
    }

    /// <summary>A grid from z = 0 to <see cref="Reach"/>, <paramref name="near"/> wide at the bumper and <paramref name="far"/> at the end.</summary>
    private static Mesh Patch(float near, float far)
    {
        int across = Columns + 1;
        var vertices = new Vector3[(Rows + 1) * across];
        var colors = new Color[vertices.Length];
        for (int r = 0; r <= Rows; r++)
        {
            float along = r / (float)Rows;
            float width = near + (far - near) * along;
            // Brightest a little way ahead of the bumper, gone at the far end.
            float fade = MathF.Min(1f, along * 6f + 0.3f) * MathF.Pow(1f - along, 1.4f);
            for (int c = 0; c <= Columns; c++)
            {
                float side = 2f * c / Columns - 1f;
                int i = r * across + c;
                vertices[i] = new Vector3(side * width / 2f, 0f, along * Reach);
                colors[i] = Color.White.WithAlpha(NearAlpha * fade * (1f - side * side));
            }
        }
        var indices = new List<int>(Rows * Columns * 6);
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                int a = r * across + c, b = a + 1, d = a + across, e = d + 1;
                indices.AddRange(new[] { a, d, b, b, d, e });
            }
        }
        Vector3[] normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray();
        return new Mesh("FachoFarois", vertices, normals, indices.ToArray(), colors);
    }
}
