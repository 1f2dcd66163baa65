/*
 * Checks when destroyed objects leave the world, how one scene replaces another, and what the
 * world's searches return. The tests load a scene through a builder function, step frames by hand
 * and then look objects up by name, tag or component. Destroy and LoadScene only ask for a change
 * that a later frame carries out, so several tests assert once before the frame and once after it.
 * Scene builders registered by name return a sequence of progress numbers, which lets an async
 * load build a scene piece by piece.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class DestroyAndSceneTests
{
    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameChildrenIncluded()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        SceneObject? parent = null;
        t.Load("S", w =>
        {
            parent = w.CreateObject("Parent");
            parent.AddComponent<Probe>(p => p.Journal = journal);
            w.CreateObject("Child", parent).AddComponent<Probe>(p => p.Journal = journal);
        });
        t.Frame();
        // Drops the entries of the load and the first frame, so the journal holds just the frame
        // in which the destroy is carried out.
        journal.Clear();

        t.World.Destroy(parent!);
        // The request alone removes nothing: the child can still be found until a frame has run.
        Assert.NotNull(t.World.Find("Child"));
        t.Frame();

        Assert.Null(t.World.Find("Child"));
        Assert.True(parent!.IsDestroyed);
        // Both objects still get their Update in that frame, then the parent is torn down
        // completely before its child. FixedUpdate entries are filtered out because the number of
        // fixed steps in a frame depends on the time gathered so far.
        Assert.Equal(new[] { "Parent.Update", "Child.Update", "Parent.OnDisable", "Parent.OnDestroy", "Child.OnDisable", "Child.OnDestroy" },
            journal.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void DelayedDestroyWaitsItsGameTime()
    {
        using var t = new TestWorld();
        SceneObject? target = null;
        t.Load("S", w => target = w.CreateObject("T"));
        t.World.Destroy(target!, 1f);
        // A frame is about a sixtieth of a second, so 59 frames make roughly 0.98 s, just short of
        // the delay. Two more bring it to 61, past 1 s with a frame to spare for rounding.
        t.Frames(59);
        Assert.False(target!.IsDestroyed);
        t.Frames(2);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void SceneLoadReplacesEverythingButSurvivors()
    {
        using var t = new TestWorld();
        // A builder that returns one number does all its work in a single step.
        t.World.Scenes.Register("B", w =>
        {
            w.CreateObject("InB");
            return new[] { 1f };
        });
        t.Load("A", w =>
        {
            w.CreateObject("InA");
            SceneObject keeper = w.CreateObject("Keeper");
            w.CreateObject("KeeperChild", keeper);
        });
        // The object marked here is a child, not a top-level object, and it must outlive the scene
        // all the same.
        t.World.DontDestroyOnLoad(t.World.Find("KeeperChild")!);

        t.World.Scenes.LoadScene("B");
        // The switch waits for the next frame, so code that runs after the call still sees the old
        // scene.
        Assert.NotNull(t.World.Find("InA"));
        t.Frame();

        Assert.Equal("B", t.World.Scenes.CurrentScene);
        Assert.Null(t.World.Find("InA"));
        Assert.NotNull(t.World.Find("InB"));
        Assert.NotNull(t.World.Find("KeeperChild"));
        Assert.Contains(t.Lines, l => l.StartsWith("Scene \"B\" loaded"));
    }

    [Fact]
    public void UnknownSceneIsAnErrorAndTheCurrentSceneStays()
    {
        using var t = new TestWorld();
        t.Load("A", w => w.CreateObject("InA"));
        t.World.Scenes.LoadScene("Nowhere");
        // Neither call throws on an unknown name. The async one answers null, and each logs one
        // error, which gives the count of 2 below.
        Assert.Null(t.World.Scenes.LoadSceneAsync("Nowhere"));
        t.Frame();
        Assert.Equal("A", t.World.Scenes.CurrentScene);
        Assert.NotNull(t.World.Find("InA"));
        Assert.Equal(2, t.Errors.Count);
    }

    [Fact]
    public void AsyncLoadReportsRealProgressOverFramesAndSwitchesWhenDone()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("Big", BuildInPieces);
        t.Load("Small", w => w.CreateObject("Old"));

        SceneLoadOperation op = t.World.Scenes.LoadSceneAsync("Big")!;
        var seen = new List<float>();
        // The cap of ten frames ends the loop even if the load never finishes.
        for (int i = 0; i < 10 && !op.IsDone; i++)
        {
            t.Frame();
            seen.Add(op.Progress);
            if (!op.IsDone)
            {
                // Until the switch the old scene stays in place, and pieces already built are
                // hidden from searches.
                Assert.NotNull(t.World.Find("Old"));
                Assert.Null(t.World.Find("Piece0"));
            }
        }

        Assert.True(op.IsDone);
        // Four pieces yield 0.25, 0.5, 0.75 and 1. The fourth frame shows 0.99 because the switch
        // is still to come; the fifth makes it and reads 1.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0.99f, 1f }, seen);
        Assert.Equal("Big", t.World.Scenes.CurrentScene);
        Assert.NotNull(t.World.Find("Piece3"));
        Assert.Null(t.World.Find("Old"));

        // The iterator is lazy: each step creates one object and stops at the yield, so the load
        // can spread the work over frames.
        static IEnumerable<float> BuildInPieces(World w)
        {
            for (int i = 0; i < 4; i++)
            {
                w.CreateObject("Piece" + i);
                yield return (i + 1) / 4f;
            }
        }
    }

    [Fact]
    public void QueriesFollowCreationOrderAndSeeOnlyLiveObjects()
    {
        using var t = new TestWorld();
        SceneObject? first = null, second = null, hidden = null;
        t.Load("S", w =>
        {
            hidden = w.CreateObject("Hidden");
            first = w.CreateObject("First");
            second = w.CreateObject("Second");
            hidden.Tag = first.Tag = second.Tag = "Player";
            second.AddComponent<Counter>();
            w.CreateObject("Inner", second).AddComponent<Probe>();
        });
        // Hidden was created first and keeps its tag, so it would be the first match if searches
        // did not skip inactive objects.
        hidden!.SetActive(false);
        // Changing the tag away and back must leave Second findable, and still after First.
        second!.Tag = "Other";
        second.Tag = "Player";

        Assert.Same(first, t.World.FindWithTag("Player"));
        Assert.Equal(new[] { first, second }, t.World.FindAllWithTag("Player"));
        Assert.Same(second, t.World.FindObjectOfType<Counter>()!.SceneObject);
        Assert.NotNull(second.GetComponentInChildren<Probe>());
        // Inner has no Counter of its own, so the search has to climb to its parent, Second.
        Assert.Same(second.GetComponent<Counter>(), t.World.Find("Inner")!.GetComponentInParent<Counter>());
        // A tag without matches gives an empty array, not null.
        Assert.Empty(t.World.FindAllWithTag("Nobody"));
    }

    [Fact]
    public void CopiesOfATemplateAreIndependentTopLevelObjects()
    {
        using var t = new TestWorld();
        var template = new Template("Crate", w =>
        {
            SceneObject root = w.CreateObject("Crate");
            w.CreateObject("Lid", root).Transform.LocalPosition = new Vector3(0, 1, 0);
            return root;
        });
        t.Load("S", _ => { });
        SceneObject a = t.World.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        SceneObject b = t.World.Instantiate(template, new Vector3(-5, 0, 0), Rotations.Euler(0, 90, 0));

        Assert.NotSame(a, b);
        Assert.Null(a.Transform.Parent);
        // A turn of 90 degrees about Y leaves the lid's offset (0, 1, 0) as it is, so the lid ends
        // at (-5, 0, 0) + (0, 1, 0).
        Assert.Equal(new Vector3(-5, 1, 0), b.Transform.GetChild(0).Position);
    }

    [Fact]
    public void SceneWhoseBuilderFailsIsNotEnteredAndLeavesNothingBehind()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("Broken", Broken);
        t.Load("A", w => w.CreateObject("InA"));

        t.World.Scenes.LoadScene("Broken");
        t.Frame();
        SceneLoadOperation op = t.World.Scenes.LoadSceneAsync("Broken")!;
        // The builder needs only two steps to reach its exception, so five frames are ample.
        t.Frames(5);

        Assert.False(op.IsDone);
        Assert.Equal("A", t.World.Scenes.CurrentScene);
        Assert.NotNull(t.World.Find("InA"));
        // Goes through the object list itself, because Find skips inactive objects and would miss
        // a hidden leftover.
        Assert.DoesNotContain(t.World.Objects, o => o.Name == "Half" && !o.IsDestroyed);
        // One error comes from the direct load and one from the async load.
        Assert.Equal(2, t.Errors.Count(e => e.Contains("building scene \"Broken\"")));

        static IEnumerable<float> Broken(World w)
        {
            // The object exists before the exception is thrown, so there is something for the
            // failed load to clear away.
            w.CreateObject("Half");
            yield return 0.5f;
            throw new InvalidOperationException("missing model");
        }
    }
}
