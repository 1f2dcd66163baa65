using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The soft dark patch under a vehicle where the sun's shadow cannot reach (between the tyres,
/// right at the ground), which keeps a car from looking as if it floats. One shared mesh, a
/// fan whose alpha falls from the middle to nothing at the rim, scaled to each footprint.
/// </summary>
public static class ContactShadow
{
    public const string Name = "SombraContato";

    /// <summary>Just above the ground, so it does not flicker against the road.</summary>
    private const float Lift = 0.03f;

    private const int Sides = 16;

    // Past this the patch is a few pixels high, and a software renderer pays for every triangle
    // however small: half the sides, half the triangles.
    private const int FarSides = 8;
    private const float FarDistance = 60f;

    private static readonly Mesh Patch = MakePatch(Name, Sides);

    private static readonly Mesh FarPatch = MakePatch(Name + "Longe", FarSides);

    private static readonly Material Shade = new(Name, Color.Black) { Decal = true };

    /// <summary>Lays the patch under <paramref name="vehicle"/>, whose origin is on the ground, for a body of that size.</summary>
    public static SceneObject Under(World world, SceneObject vehicle, float width, float length)
    {
        SceneObject patch = world.CreateObject(Name, vehicle);
        patch.Transform.LocalPosition = new Vector3(0f, Lift, 0f);
        patch.Transform.LocalScale = new Vector3(width * 1.2f, 1f, length * 1.12f);
        patch.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Patch;
            r.FarMesh = FarPatch;
            r.FarDistance = FarDistance;
            r.SharedMaterials = new[] { Shade };
            r.CastShadows = false;
        });
        return patch;
    }

    /// <summary>Lays the patch on the ground at <paramref name="ground"/> for something of that footprint floating above it.</summary>
    public static SceneObject At(World world, Vector3 ground, float width, float length)
    {
        SceneObject holder = world.CreateObject(Name + "Chao");
        holder.Transform.Position = ground;
        Under(world, holder, width, length);
        return holder;
    }

    /// <summary>A unit-sized rounded rectangle: dark in a core the size of the body, fading out past it.</summary>
    private static Mesh MakePatch(string name, int sides)
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { new(0f, 0f, 0f, 0.62f) };
        for (int ring = 0; ring < 2; ring++)
        {
            float reach = ring == 0 ? 0.36f : 0.5f;
            float alpha = ring == 0 ? 0.5f : 0f;
            for (int k = 0; k < sides; k++)
            {
                float angle = MathF.Tau * k / sides;
                // A squarish outline: the footprint of a car is a rectangle with rounded ends.
                float x = MathF.Sign(MathF.Cos(angle)) * MathF.Pow(MathF.Abs(MathF.Cos(angle)), 0.6f);
                float z = MathF.Sign(MathF.Sin(angle)) * MathF.Pow(MathF.Abs(MathF.Sin(angle)), 0.6f);
                vertices.Add(new Vector3(x * reach, 0f, z * reach));
                colors.Add(new Color(0f, 0f, 0f, alpha));
            }
        }
        var indices = new List<int>();
        for (int k = 0; k < sides; k++)
        {
            int inner = 1 + k, innerNext = 1 + (k + 1) % sides;
            int outer = 1 + sides + k, outerNext = 1 + sides + (k + 1) % sides;
            // Counter-clockwise seen from above.
            indices.AddRange(new[] { 0, innerNext, inner });
            indices.AddRange(new[] { inner, innerNext, outerNext, inner, outerNext, outer });
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        var uvs = Enumerable.Repeat(MeshBatch.PlainUv, vertices.Count).ToArray();
        return new Mesh(name, vertices.ToArray(), normals, indices.ToArray(), colors.ToArray(), uvs);
    }
}
