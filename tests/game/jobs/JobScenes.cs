using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Jobs;

/// <summary>Small builders for the jobs tests: kinematic bodies that scripts move into trigger zones.</summary>
internal static class JobScenes
{
    /// <summary>Far from every zone of these tests.</summary>
    public static readonly Vector3 Away = new(0f, 0f, -60f);

    public static SceneObject Body(World w, string name, Vector3 at, string? tag = null)
    {
        SceneObject body = w.CreateObject(name);
        if (tag != null) body.Tag = tag;
        body.Transform.Position = at;
        body.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        body.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        return body;
    }

    public static SceneObject Zone(World w, string name, Vector3 at, Vector3 size, SceneObject? parent = null)
    {
        SceneObject zone = w.CreateObject(name, parent);
        zone.Transform.Position = at;
        zone.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = true;
        });
        return zone;
    }

    /// <summary>Puts the body somewhere and runs two frames, which always hold a physics step.</summary>
    public static void MoveTo(TestWorld t, SceneObject body, Vector3 to)
    {
        body.Transform.Position = to;
        t.Frames(2);
    }
}
