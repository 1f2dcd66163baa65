/*
 * Creates ready-made scene objects so that scene builders share one way of setting up a view, a
 * light, the state object and simple solids. Each method makes a new object in the given world on
 * every call, configures its component and returns the object or the component for further
 * changes. Nothing is cached here.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Pieces most scenes share: the camera, the sun, the persistent state object, simple props.</summary>
public static class SceneKit
{
    public static Camera Camera(World world, Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        SceneObject obj = world.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        obj.Transform.Position = position;
        // The direction is the target minus the position, so the two points must differ. A view
        // straight up or down would run parallel to the up vector and leave the roll undefined.
        obj.Transform.Rotation = Rotations.LookRotation(lookAt - position, Vector3.UnitY);
        return obj.AddComponent<Camera>(c => c.FieldOfView = fieldOfView);
    }

    /// <summary>The sun, shining from high in the south-west.</summary>
    public static Light Sun(World world, float pitchDegrees = 50f, float yawDegrees = 35f)
    {
        SceneObject obj = world.CreateObject("Sol");
        obj.Transform.Rotation = Rotations.Euler(pitchDegrees, yawDegrees, 0f);
        return obj.AddComponent<Light>(l =>
        {
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Intensity = 1.05f;
        });
    }

    /// <summary>The object tagged "DATA" that carries the shared game state across scenes.</summary>
    public static SceneObject GameState(World world)
    {
        SceneObject obj = world.CreateObject("DATA");
        obj.Tag = "DATA";
        obj.AddComponent<DataGame>();
        return obj;
    }

    /// <summary>
    /// The centre and size are local to the parent, so a scaled or turned parent affects both. The
    /// size goes straight into the scale of the shared cube mesh, and the position is the middle of
    /// the box, not its foot.
    /// </summary>
    public static SceneObject Box(World world, string name, Vector3 center, Vector3 size, Material material, SceneObject? parent = null)
    {
        SceneObject obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = center;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cube;
            r.SharedMaterials = new[] { material };
        });
        return obj;
    }

    /// <summary>
    /// The cylinder stands along its local Y axis, with the diameter scaling X and Z and the height
    /// scaling Y. To lay it down, callers turn the returned object, as the emblem does with its
    /// ring and hub.
    /// </summary>
    public static SceneObject Cylinder(World world, string name, Vector3 center, float diameter, float height, Material material, SceneObject? parent = null)
    {
        SceneObject obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = center;
        obj.Transform.LocalScale = new Vector3(diameter, height, diameter);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder;
            r.SharedMaterials = new[] { material };
        });
        return obj;
    }
}
