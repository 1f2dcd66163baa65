/*
 * Builds the boxes and floors of the physics tests and supplies two helper scripts. A builder
 * creates the object, places it and adds a box collider; what it adds beyond that decides its part
 * in the simulation: a Rigidbody makes a dynamic or kinematic body, the trigger flag a zone,
 * neither a static obstacle. PhysicsProbe records hooks for tests to compare, and Mover drives
 * objects by their transform.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>Small builders for the physics tests' scenes.</summary>
internal static class PhysicsScenes
{
    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static SceneObject Floor(World w, float size = 200f)
    {
        SceneObject floor = w.CreateObject("Floor");
        // The slab is 1 thick, so its centre lies 0.5 below the surface.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 1f, size));
        return floor;
    }

    public static SceneObject Box(World w, string name, Vector3 position, bool kinematic = false, float mass = 1f, Vector3? size = null)
    {
        SceneObject box = w.CreateObject(name);
        box.Transform.Position = position;
        // Without a size the box is a unit cube, so one placed at y = 0.5 rests on the floor.
        box.AddComponent<BoxCollider>(b => b.Size = size ?? Vector3.One);
        box.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = kinematic;
            r.Mass = mass;
        });
        return box;
    }

    public static SceneObject StaticBox(World w, string name, Vector3 position, Vector3? size = null, int layer = Layers.Default)
    {
        SceneObject box = w.CreateObject(name);
        box.Layer = layer;
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>(b => b.Size = size ?? Vector3.One);
        return box;
    }

    public static SceneObject TriggerBox(World w, string name, Vector3 position, Vector3 size)
    {
        SceneObject zone = w.CreateObject(name);
        zone.Transform.Position = position;
        zone.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = true;
        });
        return zone;
    }
}

/// <summary>Writes every physics hook it receives, as "hook:other", into its journal.</summary>
public sealed class PhysicsProbe : ScriptComponent
{
    /// <summary>
    /// Entries are appended in the order hooks arrive and nothing here clears them, so a test sees
    /// the whole run.
    /// </summary>
    public readonly List<string> Journal = new();
    public readonly List<Collision> Collisions = new();

    protected override void OnTriggerEnter(Collider other) => Journal.Add("enter:" + other.SceneObject.Name);
    protected override void OnTriggerExit(Collider other) => Journal.Add("exit:" + other.SceneObject.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Journal.Add("collision:" + collision.SceneObject.Name);
    }
}

/// <summary>Moves its object at a fixed velocity in world space every frame, the way traffic drives.</summary>
public sealed class Mover : ScriptComponent
{
    public Vector3 Velocity;

    /// <summary>
    /// Scaling by DeltaTime makes the distance depend on elapsed time, not on the frame count: 2
    /// units/s covers 4 units in 2 seconds.
    /// </summary>
    protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}
