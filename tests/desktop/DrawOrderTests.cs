/*
 * Checks the bookkeeping that decides what is drawn and in which order. DrawGroups is filled,
 * sorted and then read as runs; MotionTracker and BeyondRange need BeginFrame before they are
 * asked about a renderer. All of them carry state from frame to frame, so the tests play several
 * frames on one instance.
 */
using System.Numerics;
using CityDrive.Desktop.Rendering;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Desktop.Tests;

public class DrawOrderTests
{
    /// <summary>
    /// Key 1 holds distances 9, 4 and 16, so its nearest is 4 and it comes after key 2 at 1 and key
    /// 3 at 2. Within it the items go 2, 0, 4. A Run holds its first item, its start among the
    /// sorted entries and its count, so key 1 becomes Run(2, 2, 3).
    /// </summary>
    [Fact]
    public void Shared_draws_gather_each_key_nearest_group_first_and_nearest_copy_first()
    {
        var groups = new DrawGroups<int>(shared: true);
        groups.Add(key: 1, distanceSquared: 9f, item: 0);
        groups.Add(key: 2, distanceSquared: 1f, item: 1);
        groups.Add(key: 1, distanceSquared: 4f, item: 2);
        groups.Add(key: 3, distanceSquared: 2f, item: 3);
        groups.Add(key: 1, distanceSquared: 16f, item: 4);

        groups.Sort();

        Assert.Equal(new[] { 1, 3, 2, 0, 4 }, Enumerable.Range(0, groups.EntryCount).Select(groups.ItemAt));
        Assert.Equal(
            new[] { new DrawGroups<int>.Run(1, 0, 1), new DrawGroups<int>.Run(3, 1, 1), new DrawGroups<int>.Run(2, 2, 3) },
            Runs(groups));
    }

    /// <summary>
    /// Sharing is off, so the equal keys must not merge: distances 9, 4 and 1 give three runs of
    /// one entry each.
    /// </summary>
    [Fact]
    public void Unshared_draws_go_one_by_one_farthest_first_even_with_one_key()
    {
        var groups = new DrawGroups<int>(shared: false);
        groups.Add(key: 1, distanceSquared: 4f, item: 0);
        groups.Add(key: 1, distanceSquared: 9f, item: 1);
        groups.Add(key: 1, distanceSquared: 1f, item: 2);

        groups.Sort();

        Assert.Equal(
            new[] { new DrawGroups<int>.Run(1, 0, 1), new DrawGroups<int>.Run(0, 1, 1), new DrawGroups<int>.Run(2, 2, 1) },
            Runs(groups));
    }

    [Fact]
    public void Ordering_a_frame_again_allocates_nothing()
    {
        var groups = new DrawGroups<int>(shared: true);
        void Frame()
        {
            groups.Clear();
            for (int i = 0; i < 500; i++) groups.Add(i % 37, (i * 7919) % 1000, i);
            groups.Sort();
            foreach (DrawGroups<int>.Run run in groups.Runs()) Assert.True(run.Count > 0);
        }
        // The first frame lets the buffers grow to 500 entries and is left out of the measurement;
        // the second must manage with what Clear kept.
        Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A renderer counts as moving for its first 30 frames, then as still if its matrix has not
    /// changed. The car is therefore still in frames 30 to 34, and its one move in frame 35 makes
    /// it moving for good.
    /// </summary>
    [Fact]
    public void A_renderer_settles_as_still_unless_it_moves_and_once_moved_stays_moving()
    {
        using var world = new TestWorld();
        MeshRenderer still = world.World.CreateObject("poste").AddComponent<MeshRenderer>();
        MeshRenderer car = world.World.CreateObject("carro").AddComponent<MeshRenderer>();
        var tracker = new MotionTracker();
        var stand = Matrix4x4.CreateTranslation(1f, 0f, 0f);
        var moving = new List<bool>();

        for (int frame = 0; frame < 40; frame++)
        {
            tracker.BeginFrame();
            // The car waits 35 frames, moves once, then waits again.
            Matrix4x4 carAt = Matrix4x4.CreateTranslation(frame < 35 ? 0f : 2f, 0f, 0f);
            Assert.Equal(frame < 30, tracker.IsMoving(still, stand));
            moving.Add(tracker.IsMoving(car, carAt));
        }

        Assert.All(moving.Take(30), Assert.True);
        Assert.All(moving.Skip(30).Take(5), Assert.False);
        Assert.All(moving.Skip(35), Assert.True);
    }

    [Theory]
    // 200 m past the draw distance: out of reach for the longest skip, half a second.
    [InlineData(200f, 0.4f, 0f, 350f, true)]
    [InlineData(200f, 0.6f, 0f, 350f, false)]
    // 10 m past it: a tenth of a second at the fastest closing speed.
    [InlineData(10f, 0.05f, 0f, 350f, true)]
    [InlineData(10f, 0.15f, 0f, 350f, false)]
    // The camera set elsewhere, or a longer draw distance: everything is looked at again.
    [InlineData(200f, 0.1f, 40f, 350f, false)]
    [InlineData(200f, 0.1f, 0f, 700f, false)]
    public void A_renderer_past_the_draw_distance_is_passed_over_until_it_could_have_come_near(
        float beyond, float later, float cameraMoved, float drawDistance, bool skipped)
    {
        var range = new BeyondRange();
        var far = new MeshRenderer();
        range.BeginFrame(1, Vector3.Zero, 10f, 350f);
        // Nothing has been recorded for this slot yet, so the renderer must be looked at. Found
        // then stores how far past the draw distance it lies.
        Assert.False(range.Skips(0, far));
        range.Found(0, far, beyond);

        // The 10 m cases put the closing speed at 100 m a second: 0.05 s is too short to cover the
        // gap, 0.15 s is not. At 200 m that would allow 2 s, but the half-second limit ends the
        // skip first.
        range.BeginFrame(1, new Vector3(cameraMoved, 0f, 0f), 10f + later, drawDistance);

        Assert.Equal(skipped, range.Skips(0, far));
        // Another renderer in that slot of the list is always looked at.
        Assert.False(range.Skips(0, new MeshRenderer()));
    }

    private static List<DrawGroups<int>.Run> Runs(DrawGroups<int> groups)
    {
        var runs = new List<DrawGroups<int>.Run>();
        foreach (DrawGroups<int>.Run run in groups.Runs()) runs.Add(run);
        return runs;
    }
}
