/*
 * Covers routines started on a script, and methods it calls by name at intervals. Each test gets a
 * world with a single probe from Setup, which the test must dispose, starts its routine or timer
 * and then runs a counted number of frames. StartRoutine runs the first step at once and each
 * frame resumes what is due, so a routine that yields null has made n + 1 steps after n frames.
 */
using System.Collections;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class RoutineTests
{
    private static (TestWorld World, Probe Probe) Setup()
    {
        var t = new TestWorld();
        Probe? probe = null;
        t.Load("S", w => probe = w.CreateObject("P").AddComponent<Probe>());
        return (t, probe!);
    }

    /// <summary>
    /// Records the time on both sides of the wait, so the two stamps give its real length.
    /// </summary>
    private static IEnumerator Waiting(List<float> stamps, GameTime time, float seconds)
    {
        stamps.Add(time.Time);
        yield return Wait.Seconds(seconds);
        stamps.Add(time.Time);
    }

    [Fact]
    public void FirstStepRunsInsideTheCallAndSecondsCountFromTheYield()
    {
        (TestWorld t, Probe probe) = Setup();
        using (t)
        {
            // Half a second passes first, so a wait wrongly counted from the start of the world
            // would end 30 frames early and fail below.
            t.Frames(30);
            var stamps = new List<float>();
            probe.StartRoutine(Waiting(stamps, t.World.Time, 1f));
            Assert.Single(stamps);

            // 59 frames are 0.983 s, just short of the wait.
            t.Frames(59);
            Assert.Single(stamps);
            // The wait ends at frame 60 or, if the summed frame times round to just under a
            // second, at frame 61.
            t.Frames(2);
            Assert.Equal(2, stamps.Count);
            Assert.InRange(stamps[1] - stamps[0], 1f, 1f + 2 * TestWorld.FrameTime);
        }
    }

    [Fact]
    public void RoutinesStopWhenTheObjectIsHiddenButNotWhenOnlyTheScriptIsDisabled()
    {
        (TestWorld t, Probe probe) = Setup();
        using (t)
        {
            int ticks = 0;
            probe.StartRoutine(Forever(() => ticks++));
            probe.Enabled = false;
            t.Frames(3);
            // One tick inside StartRoutine and one for each of the three frames, though the script
            // is disabled.
            Assert.Equal(4, ticks);

            // Hidden and shown again with no frame between: the routine is ended by the hiding
            // itself and showing the object doesn't revive it.
            probe.SceneObject.SetActive(false);
            probe.SceneObject.SetActive(true);
            t.Frames(3);
            Assert.Equal(4, ticks);
        }

        static IEnumerator Forever(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }

    [Fact]
    public void RoutineResumesInTheFirstFrameThatSeesTheOperationDone()
    {
        (TestWorld t, Probe probe) = Setup();
        using (t)
        {
            var op = new FakeOperation();
            bool resumed = false;
            probe.StartRoutine(AwaitOp(op, () => resumed = true));
            t.Frames(5);
            Assert.False(resumed);
            // Set between frames, so the very next frame is the first that can see it.
            op.IsDone = true;
            t.Frame();
            Assert.True(resumed);
        }

        static IEnumerator AwaitOp(IAsyncOperation op, Action done)
        {
            yield return op;
            done();
        }
    }

    [Fact]
    public void ThrowingRoutineStepIsLoggedAndEndsOnlyThatRoutine()
    {
        (TestWorld t, Probe probe) = Setup();
        using (t)
        {
            int other = 0;
            // Its first step passes inside the call; the exception comes in the first frame, when
            // the other routine is also due.
            probe.StartRoutine(Throwing());
            probe.StartRoutine(Counting(() => other++));
            t.Frames(3);
            // Three frames but one error, so the failed routine was not resumed again.
            Assert.Single(t.Errors);
            Assert.Equal(4, other);
        }

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        static IEnumerator Counting(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }

    [Fact]
    public void InvokeRepeatingCallsByNameAtItsPeriodUntilCancelled()
    {
        (TestWorld t, Probe probe) = Setup();
        using (t)
        {
            probe.Journal.Clear();
            probe.InvokeRepeating(nameof(Probe.Tick), 0.5f, 1f);
            // 29 frames are 0.483 s, just before the first call at 0.5 s.
            t.Frames(29);
            Assert.DoesNotContain("P.Tick", probe.Journal);
            // Now 151 frames, or 2.517 s, have passed: calls fell at 0.5, 1.5 and 2.5 s, and the
            // extra frame absorbs rounding.
            t.Frames(2 + 60 + 60);
            Assert.Equal(3, probe.Journal.Count(e => e == "P.Tick"));

            probe.CancelInvoke();
            // Two more seconds, in which calls at 3.5 and 4.5 s would have come.
            t.Frames(120);
            Assert.Equal(3, probe.Journal.Count(e => e == "P.Tick"));
            // An unknown name is refused when the timer is set up, not when it first falls due.
            Assert.Throws<ArgumentException>(() => probe.InvokeRepeating("NoSuchMethod", 0, 1));
        }
    }

    /// <summary>
    /// In a frame of 1/3 s a period of 0.1 s is due three times, and 0.01 s about 33 times, which
    /// the cap cuts down. 1e-45 is so small that adding it leaves the time unchanged, so like zero
    /// it gives one call per frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3)]
    [InlineData(0.01f, RepeatingTimers.MaxCallsPerFrame)]
    [InlineData(1e-45f, 1)]
    [InlineData(0f, 1)]
    public void InvokeRepeatingCatchesUpALongFrameWithinBounds(float period, int callsInTheFrame)
    {
        (TestWorld t, Probe probe) = Setup();
        using (t)
        {
            probe.Journal.Clear();
            probe.InvokeRepeating(nameof(Probe.Tick), 0f, period);
            t.World.RunFrame(1f / 3f);
            // Drops the calls of the first frame, which include the one due at once, so that only
            // a frame in steady running is counted.
            probe.Journal.Clear();

            t.World.RunFrame(1f / 3f);

            // One call more is allowed, since a period may end just inside or just outside the
            // frame.
            Assert.InRange(probe.Journal.Count(e => e == "P.Tick"), callsInTheFrame, callsInTheFrame + 1);
        }
    }

    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }
}
