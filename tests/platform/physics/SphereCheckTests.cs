using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>What a sphere overlaps: anything a body could bump into, as rays see it, the caster's own body and ray-only shapes aside.</summary>
public sealed class SphereCheckTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("static", true)]
    [InlineData("kinematic", true)]
    [InlineData("dynamic", true)]
    [InlineData("trigger", false)]
    [InlineData("ignored", false)]
    [InlineData("raysOnly", false)]
    [InlineData("caster", false)]
    public void ASphereFindsWhatABodyWouldMeet(string kind, bool found)
    {
        _t.Load("S", w =>
        {
            SceneObject thing = kind switch
            {
                "kinematic" or "caster" => PhysicsScenes.Box(w, "Thing", new Vector3(0f, 1f, 0f), kinematic: true),
                "dynamic" => PhysicsScenes.Box(w, "Thing", new Vector3(0f, 1f, 0f)),
                "trigger" => PhysicsScenes.TriggerBox(w, "Thing", new Vector3(0f, 1f, 0f), Vector3.One),
                "ignored" => PhysicsScenes.StaticBox(w, "Thing", new Vector3(0f, 1f, 0f), layer: Layers.IgnoreRaycast),
                "raysOnly" => PhysicsScenes.StaticBox(w, "Thing", new Vector3(0f, 1f, 0f), layer: Layers.RaysOnly),
                _ => PhysicsScenes.StaticBox(w, "Thing", new Vector3(0f, 1f, 0f)),
            };
            if (kind == "dynamic") thing.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        SceneObject? caster = kind == "caster" ? _t.World.Find("Thing") : null;

        // The box's face is at x = 0.5: a sphere of 0.3 at x = 0.75 reaches 0.05 into it, one at 0.85 stops short.
        Collider? touching = _t.World.Physics.CheckSphere(new Vector3(0.75f, 1f, 0f), 0.3f, caster);
        Collider? apart = _t.World.Physics.CheckSphere(new Vector3(0.85f, 1f, 0f), 0.3f, caster);

        Assert.Equal(found, touching != null);
        Assert.Null(apart);
    }
}
