/*
 * Checks that World.ShownRenderers stays in step with the renderers that are active and enabled.
 * One scene is loaded, then changed by a list of steps, and after each the kept list is compared
 * with one worked out afresh from World.Renderers. Loading another scene must leave it empty.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class ShownRenderersTests
{
    /// <summary>The list the desktop draws from holds exactly the renderers that are enabled on live objects.</summary>
    private static void AssertShownAreActive(World world)
    {
        var expected = world.Renderers.Where(r => r.IsActiveAndEnabled).ToHashSet();
        // SetEquals ignores duplicates, so the count is compared as well to catch a renderer
        // listed twice.
        Assert.Equal(expected.Count, world.ShownRenderers.Count);
        Assert.True(expected.SetEquals(world.ShownRenderers));
    }

    [Fact]
    public void FollowEnablingActivationReparentingAndDestruction()
    {
        using var t = new TestWorld();
        SceneObject? parent = null, hidden = null, child = null;
        MeshRenderer? childRenderer = null, off = null;
        t.Load("S", w =>
        {
            parent = w.CreateObject("Parent");
            parent.AddComponent<MeshRenderer>();
            child = w.CreateObject("Child", parent);
            childRenderer = child.AddComponent<MeshRenderer>();
            hidden = w.CreateObject("Hidden");
            hidden.AddComponent<MeshRenderer>();
            hidden.SetActive(false);
            off = w.CreateObject("Off").AddComponent<MeshRenderer>(r => r.Enabled = false);
            // A scene still being built shows nothing.
            Assert.Empty(w.ShownRenderers);
        });
        // Parent and Child; Hidden is on an inactive object and Off has its renderer disabled.
        Assert.Equal(2, t.World.ShownRenderers.Count);

        // The steps build on each other, so their order matters. The shown counts run 1, 2, 0, 0,
        // 2, 3, 4, 5, and after the destruction 2.
        var steps = new Action[]
        {
            () => childRenderer!.Enabled = false,
            () => childRenderer!.Enabled = true,
            () => parent!.SetActive(false),
            () => child!.Transform.SetParent(hidden!.Transform),
            () => hidden!.SetActive(true),
            () => off!.Enabled = true,
            () => t.World.CreateObject("Late", hidden!).AddComponent<MeshRenderer>(),
            () => parent!.SetActive(true),
            () => t.World.Destroy(hidden!),
        };
        foreach (Action step in steps)
        {
            // Checked both right after the change and after a frame, so neither a late update nor
            // one undone by the frame goes unseen.
            step();
            AssertShownAreActive(t.World);
            t.Frame();
            AssertShownAreActive(t.World);
        }
        // Destroying Hidden also takes Child and Late with it, leaving Parent and Off.
        Assert.Equal(2, t.World.ShownRenderers.Count);

        t.Load("Empty", _ => { });
        Assert.Empty(t.World.ShownRenderers);
    }
}
