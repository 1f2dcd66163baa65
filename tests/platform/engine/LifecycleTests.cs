/*
 * Pins down when a script's hooks run and which objects searches can see. Most tests build a scene
 * inside TestWorld.Load, run frames or flip active flags, and then compare a journal that Probe
 * scripts write in the order their hooks are called. Load holds back Awake until its callback has
 * built the whole scene, whereas Instantiate runs it before returning. Start waits for the next
 * frame in which the script is enabled. Exceptions thrown by scripts end up in the world's error
 * list, which two of the tests read.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Journal and Enabled are set in the AddComponent callback, so they are in place before the
    /// first hook; a journal assigned after an Instantiate would miss Awake and OnEnable.
    /// </summary>
    private static Probe AddProbe(World world, string name, List<string> journal, SceneObject? parent = null, bool enabled = true)
    {
        SceneObject obj = world.CreateObject(name, parent);
        return obj.AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Enabled = enabled;
        });
    }

    [Fact]
    public void SceneLoadWakesEveryObjectBeforeAnyStartAndSearchesSeeTheWholeScene()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // Starts at -1 so that a hook that never ran differs from a search that found nothing.
        int tagged = -1;
        t.Load("S", w =>
        {
            Probe a = AddProbe(w, "A", journal);
            // Can be set after the probe is added, because Awake waits for the end of the load.
            // The search runs in the first Awake, yet must find B and C, which are created and
            // tagged further down.
            a.OnAwake = p => tagged = p.World.FindAllWithTag("X").Length;
            AddProbe(w, "B", journal).SceneObject.Tag = "X";
            AddProbe(w, "C", journal).SceneObject.Tag = "X";
        });
        t.Frame();

        Assert.Equal(2, tagged);
        // Awake and OnEnable come in pairs, object by object, while Start begins only after the
        // last pair. Fixed steps are filtered out, as their number depends on frame timing.
        Assert.Equal(
            new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable", "A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update" },
            journal.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void DisabledScriptIsAwokenButNotStartedUntilEnabled()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        Probe? probe = null;
        t.Load("S", w => probe = AddProbe(w, "P", journal, enabled: false));
        t.Frames(3);
        // The journal is compared unfiltered here, so a fixed step on the disabled script would
        // fail the test too.
        Assert.Equal(new[] { "P.Awake" }, journal);

        probe!.Enabled = true;
        t.Frame();
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.Update" }, journal.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void EnableHooksFireOnlyOnChangesOfFlagCombinedWithHierarchy()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        Probe? child = null;
        SceneObject? parent = null;
        t.Load("S", w =>
        {
            parent = w.CreateObject("Parent");
            child = AddProbe(w, "C", journal, parent);
        });
        // Drops the Awake and OnEnable of the load, leaving only what the four changes below
        // cause.
        journal.Clear();

        // A script runs while its own flag is set and its object is active in the hierarchy. Here
        // that goes from true to false at this line and back to true only at the last one, hence
        // one hook each way.
        parent!.SetActive(false);
        child!.Enabled = false;   // already not running: no second OnDisable
        parent.SetActive(true);   // still disabled: no OnEnable
        child.Enabled = true;

        // No frame has run since the load, so the hooks must have fired inside the calls
        // themselves.
        Assert.Equal(new[] { "C.OnDisable", "C.OnEnable" }, journal);
    }

    [Fact]
    public void AHookThatMovesItsObjectAwayWhileTheParentHidesLeavesNoSiblingBehind()
    {
        using var t = new TestWorld();
        SceneObject? parent = null, first = null, second = null, third = null;
        t.Load("S", w =>
        {
            parent = w.CreateObject("Parent");
            first = w.CreateObject("A", parent);
            second = w.CreateObject("B", parent);
            third = w.CreateObject("C", parent);
            // Hiding the parent reaches A first; its OnDisable takes A out from under the parent,
            // so B moves into the place the walk has just passed.
            first.AddComponent<MoveOnDisable>(m => m.Target = first);
        });

        parent!.SetActive(false);

        // A is now a root whose own flag was never cleared, so hiding its former parent no longer
        // affects it.
        Assert.True(first!.ActiveInHierarchy);
        // B is the one at risk: a walk by index over the live child list would step from place 0
        // to place 1, where C now is, and miss it.
        Assert.False(second!.ActiveInHierarchy);
        Assert.False(third!.ActiveInHierarchy);
        Assert.Null(t.World.Find("B"));
    }

    private sealed class MoveOnDisable : ScriptComponent
    {
        public SceneObject? Target;

        /// <summary>
        /// Runs in the middle of SetActive(false) on the parent, so the parent's child list changes
        /// while it is being walked.
        /// </summary>
        protected override void OnDisable() => Target!.Transform.SetParent(null);
    }

    [Fact]
    public void ObjectUnderInactiveParentIsInactiveInHierarchyAndInvisibleToQueries()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        SceneObject? root = null, parent = null, child = null;
        t.Load("S", w =>
        {
            root = w.CreateObject("Root");
            parent = w.CreateObject("Parent", root);
            child = AddProbe(w, "Child", journal, parent).SceneObject;
            child.Tag = "T";
        });
        // Shows that the search finds the probe while all is active, so the nulls below are due to
        // the hiding.
        Assert.NotNull(root!.GetComponentInChildren<Probe>());

        parent!.SetActive(false);

        // Hiding a parent leaves the child's own flag alone; only the combined state changes.
        Assert.True(child!.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(t.World.FindWithTag("T"));
        Assert.Null(t.World.Find("Child"));
        Assert.Null(root.GetComponentInChildren<Probe>());
        // Starting the search at the hidden object itself makes no difference: the probe below it
        // is still left out.
        Assert.Null(parent.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void ThrowingUpdateIsLoggedAndTheOtherScriptsRunEveryFrame()
    {
        using var t = new TestWorld();
        Counter? after = null;
        t.Load("S", w =>
        {
            // Created before the good script and so updated before it, which means its exception
            // comes while the other is still to run.
            w.CreateObject("Bad").AddComponent<Probe>(p => p.ThrowInUpdate = true);
            after = w.CreateObject("Good").AddComponent<Counter>();
        });
        t.Frames(3);

        Assert.Equal(3, after!.Updates);
        // One error per frame: a script that throws is not switched off but called again in the
        // next frame.
        Assert.Equal(3, t.Errors.Count);
        Assert.Contains("Probe.Update on \"Bad\" failed: InvalidOperationException: boom", t.Errors[0]);
    }

    [Fact]
    public void AScriptCannotRunAFrameFromInsideOne()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // The inner RunFrame fails, and its exception leaves through the probe's Update, so it is
        // logged like any other script error.
        t.Load("S", w => AddProbe(w, "P", journal).OnUpdate = self => self.World.RunFrame(1f / 60f));
        int before = t.World.Time.FrameCount;

        t.Frame();

        // Only the outer frame counts; the refused one must not advance the frame counter.
        Assert.Equal(before + 1, t.World.Time.FrameCount);
        Assert.Contains("a frame is already running", Assert.Single(t.Errors), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void FrameOrderIsFixedStepsThenStartThenUpdateThenRoutines()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        t.Load("S", w =>
        {
            Probe p = AddProbe(w, "P", journal);
            p.OnAwake = self => self.StartRoutine(Steps(journal));
        });
        // StartRoutine runs the routine up to its first yield before it returns, so the entry
        // lands between Awake and OnEnable.
        Assert.Equal(new[] { "P.Awake", "routine 1", "P.OnEnable" }, journal);

        journal.Clear();
        t.World.RunFrame(0.045f); // two fixed steps of 0.02 s fit; a script's fixed steps begin once it has started
        // The two fixed steps came before Start in this frame, so the probe saw neither of them.
        Assert.Equal(new[] { "P.Start", "P.Update", "routine 2" }, journal);

        journal.Clear();
        // The 0.005 s left over from the last frame adds to this 0.04 s, so two steps fit with a
        // margin against rounding.
        t.World.RunFrame(0.04f);
        Assert.Equal(new[] { "P.FixedUpdate", "P.FixedUpdate", "P.Update", "routine 3" }, journal);

        // A long frame catches up at most eight fixed steps.
        journal.Clear();
        // A third of a second would hold 16 steps of 0.02 s; only half of them are run.
        t.World.RunFrame(1f / 3f);
        Assert.Equal(8, journal.Count(e => e == "P.FixedUpdate"));

        // Each yield of null hands control back until the routines' turn in the next frame, after
        // Update.
        static System.Collections.IEnumerator Steps(List<string> journal)
        {
            journal.Add("routine 1");
            yield return null;
            journal.Add("routine 2");
            yield return null;
            journal.Add("routine 3");
        }
    }

    [Fact]
    public void InstantiateWakesInsideTheCallAndStartsBeforeTheFirstUpdate()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // The template holds a builder, run for each copy, that returns the copy's root object.
        var template = new Template("T", w => AddProbe(w, "Copy", journal).SceneObject);
        t.Load("S", _ => { });

        SceneObject copy = t.World.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // No frame has run yet, so both hooks came from within Instantiate.
        Assert.Equal(new[] { "Copy.Awake", "Copy.OnEnable" }, journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);

        t.Frame();
        Assert.Equal(new[] { "Copy.Awake", "Copy.OnEnable", "Copy.Start", "Copy.Update" }, journal.Where(e => !e.EndsWith("FixedUpdate")));
    }
}
