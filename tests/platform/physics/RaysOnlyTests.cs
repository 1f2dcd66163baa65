using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// A ray-only shape on a moving body, reaching down through the floor under it: rays find it,
/// and nothing else knows it is there.
/// </summary>
public class RaysOnlyTests
{
    [Fact]
    public void RaysFindIt()
    {
        using var t = new TestWorld();
        t.Load("S", w => Skirted(w, raysOnly: true).GetComponent<Rigidbody>()!.UseGravity = false);
        t.Frames(30);

        Assert.True(t.World.Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, 10f, out RaycastHit hit));
        Assert.Equal("Skirt", hit.SceneObject.Name);
        Assert.Same(t.World.Find("Body")!.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    // The body falls through a trigger volume onto the floor and is spun there, as it would be without the shape.
    [Fact]
    public void TheBodyRestsSpinsAndMeetsTriggersAsWithoutIt()
    {
        (Vector3 position, Vector3 spin, List<string> journal) Run(bool raysOnly)
        {
            using var t = new TestWorld();
            t.Load("S", w =>
            {
                PhysicsScenes.Floor(w);
                PhysicsScenes.TriggerBox(w, "Zone", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 0.2f, 4f)).AddComponent<PhysicsProbe>();
                Skirted(w, raysOnly);
            });
            t.Frames(90);
            Rigidbody body = t.World.Find("Body")!.GetComponent<Rigidbody>()!;
            body.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
            t.Frame();
            return (body.Transform.Position, body.AngularVelocity, t.World.Find("Zone")!.GetComponent<PhysicsProbe>()!.Journal);
        }

        (Vector3 position, Vector3 spin, List<string> journal) skirted = Run(raysOnly: true);
        (Vector3 position, Vector3 spin, List<string> journal) bare = Run(raysOnly: false);

        Assert.Equal(bare.position.Y, skirted.position.Y, 0.01f);
        Assert.InRange(skirted.position.Y, -0.05f, 0.05f);
        Assert.Equal(bare.spin.Y, skirted.spin.Y, 0.01f);
        Assert.Equal(new[] { "enter:Body", "exit:Body" }, bare.journal);
        Assert.Equal(bare.journal, skirted.journal);
    }

    /// <summary>
    /// A body two and a half metres up with a box above its origin and, under it, a shape two
    /// metres deep: ray-only, or (for comparison) left out.
    /// </summary>
    private static SceneObject Skirted(World w, bool raysOnly)
    {
        SceneObject body = w.CreateObject("Body");
        body.Transform.Position = new Vector3(0f, 2.5f, 0f);
        body.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(2f, 1f, 4f);
            b.Center = new Vector3(0f, 0.5f, 0f);
        });
        body.AddComponent<Rigidbody>(r => r.Mass = 100f);
        if (!raysOnly) return body;
        SceneObject skirt = w.CreateObject("Skirt", body);
        skirt.Layer = Layers.RaysOnly;
        skirt.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(2f, 2f, 4f);
            b.Center = new Vector3(0f, -1f, 0f);
        });
        return body;
    }
}
