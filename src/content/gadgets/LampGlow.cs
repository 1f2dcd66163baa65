using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Lit lamps: a group of glowing copies of lamp lenses, a little larger than the lenses so they
/// cover them, that the lights script shows and hides. The lenses themselves stay as they are,
/// so an unlit lamp still looks like a lamp.
/// </summary>
internal static class LampGlow
{
    public static readonly Color Signal = new(1f, 0.62f, 0.1f);
    public static readonly Color Brake = new(1f, 0.05f, 0.03f);
    public static readonly Color Tail = new(0.55f, 0.02f, 0.02f);
    public static readonly Color Headlight = new(1f, 0.95f, 0.78f);

    // Most of a lit lamp's colour is its own light, so daylight on it does not wash it out.
    private const float SurfaceShare = 0.3f;

    /// <summary>One lens (every renderer under <paramref name="Lamp"/>) and how it glows.</summary>
    public readonly record struct Lens(Transform Lamp, Color Emission, float Grow);

    /// <summary>A hidden group under <paramref name="holder"/> with a glowing copy of every lens, placed over it.</summary>
    public static SceneObject Group(World world, Transform holder, string name, IEnumerable<Lens> lenses)
    {
        SceneObject group = world.CreateObject(name, holder.SceneObject);
        Matrix4x4.Invert(holder.WorldMatrix, out Matrix4x4 toHolder);
        foreach (Lens lens in lenses)
        {
            foreach (MeshRenderer lamp in lens.Lamp.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                Matrix4x4.Decompose(lamp.Transform.WorldMatrix * toHolder, out Vector3 scale, out Quaternion rotation, out Vector3 position);
                SceneObject glow = world.CreateObject(lamp.SceneObject.Name + "Aceso", group);
                glow.Transform.LocalPosition = position;
                glow.Transform.LocalRotation = rotation;
                glow.Transform.LocalScale = scale * lens.Grow;
                glow.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = lamp.Mesh;
                    r.CastShadows = false;
                    r.SharedMaterials = new[] { new Material("Aceso", lens.Emission.Scaled(SurfaceShare)) { Emission = lens.Emission } };
                });
            }
        }
        group.SetActive(false);
        return group;
    }
}
