using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Presentation pieces: a turntable that vehicles stand on and a spinning emblem.</summary>
public static class Showcase
{
    public static readonly Material DiscMaterial = new("Plataforma", new Color(0.2f, 0.22f, 0.26f));
    public static readonly Material RingMaterial = new("Aro", new Color(0.85f, 0.72f, 0.25f));

    /// <summary>A round platform whose top (the returned pivot) turns; vehicles go under the pivot.</summary>
    public static SceneObject Turntable(World world, string name, Vector3 position, float radius = 3.6f, float speed = 3f)
    {
        SceneObject root = world.CreateObject(name);
        root.Transform.Position = position;
        // The base spans heights 0 to 0.12 and is 0.3 wider than the disc, leaving a 0.15 rim
        // visible all round. It hangs under the root, not the pivot, so it stays still.
        SceneKit.Cylinder(world, "Base", new Vector3(0, 0.06f, 0), radius * 2f + 0.3f, 0.12f, RingMaterial, root);
        SceneObject pivot = world.CreateObject("Giro", root);
        // The pivot sits on top of the base. The disc is 0.08 thick and centred 0.04 above it, so
        // its upper face is 0.2 above the platform's position.
        pivot.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        SceneKit.Cylinder(world, "Disco", new Vector3(0, 0.04f, 0), radius * 2f, 0.08f, DiscMaterial, pivot);
        pivot.AddComponent<RotacaoCarro>(r => r.velocidade = speed);
        return pivot;
    }

    /// <summary>A wheel-rim emblem facing -Z that spins in its own plane.</summary>
    public static SceneObject Emblem(World world, Vector3 position, float size, float speed = 12f)
    {
        SceneObject pivot = world.CreateObject("Emblema");
        pivot.Transform.Position = position;
        var gold = new Material("Ouro", new Color(0.95f, 0.75f, 0.2f)) { Emission = new Color(0.15f, 0.1f, 0.02f) };
        var dark = new Material("Centro", new Color(0.12f, 0.12f, 0.14f));
        SceneObject ring = SceneKit.Cylinder(world, "Anel", Vector3.Zero, size, size * 0.08f, dark, pivot);
        ring.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        for (int i = 0; i < 5; i++)
        {
            SceneObject spoke = SceneKit.Box(world, "Raio" + i, Vector3.Zero, new Vector3(size * 0.12f, size * 0.9f, size * 0.1f), gold, pivot);
            spoke.Transform.LocalRotation = Rotations.Euler(0, 0, i * 36f);
        }
        SceneObject hub = SceneKit.Cylinder(world, "Cubo", new Vector3(0, 0, -size * 0.06f), size * 0.3f, size * 0.12f, gold, pivot);
        hub.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        pivot.AddComponent<Rotacao>(r => r.velocidade = speed);
        // Floating high, it would throw its shadow metres away along the sun; a soft patch on the
        // floor right under it ties it to its place instead.
        foreach (MeshRenderer r in pivot.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
        ContactShadow.At(world, new Vector3(position.X, 0f, position.Z), size * 1.1f, size * 1.1f);
        return pivot;
    }
}
