/*
 * Steps a world frame by frame and compares the frames on which a script ran with those its rate
 * and phase allow. The nested Sparse script notes the frame count in Update and LateUpdate and
 * passes Rate on to RunEveryFrames, so a test can change the rate between frames and read the
 * lists afterwards.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

/// <summary>Scripts that ask to run once in several frames.</summary>
public class FrameRateTests
{
    [Fact]
    public void AScriptRunsOnTheFramesOfItsRateFromTheNextFrameOnAndEveryFrameAgainWhenAsked()
    {
        using var t = new TestWorld();
        Sparse? sparse = null;
        t.Load("S", w => sparse = w.CreateObject("Sparse").AddComponent<Sparse>());
        t.Frames(2);

        sparse!.Rate(3, phase: 4);
        t.Frames(9);
        // Skips the two runs made at full rate before the rate was set.
        int[] sparseFrames = sparse.Updates.Skip(2).ToArray();
        sparse.Rate(1);
        t.Frames(3);

        // Phase 4 of 3 is phase 1: frames whose count leaves 1 over.
        Assert.NotEmpty(sparseFrames);
        Assert.All(sparseFrames, f => Assert.Equal(1, f % 3));
        // Any nine frames in a row hold exactly three with a given remainder by 3, whatever the
        // count was at the start.
        Assert.Equal(3, sparseFrames.Length);
        Assert.Equal(sparse.Updates, sparse.LateUpdates);
        int[] last = sparse.Updates.TakeLast(3).ToArray();
        Assert.Equal(new[] { last[0], last[0] + 1, last[0] + 2 }, last);
    }

    [Fact]
    public void ASparseScriptDestroyedOrDisabledStopsRunningAndOneAskingForLessThanEveryFrameIsRefused()
    {
        using var t = new TestWorld();
        Sparse? gone = null, hidden = null;
        t.Load("S", w =>
        {
            gone = w.CreateObject("Gone").AddComponent<Sparse>();
            hidden = w.CreateObject("Hidden").AddComponent<Sparse>();
        });
        t.Frame();
        gone!.Rate(2);
        // The two scripts take opposite phases, so one runs on even frames and the other on odd
        // ones.
        hidden!.Rate(2, phase: 1);
        t.Frames(2);

        t.World.Destroy(gone.SceneObject);
        hidden.Enabled = false;
        // A destroyed object may still update in the frame that removes it, so the counts are
        // taken only after this frame.
        t.Frame();
        int goneRuns = gone.Updates.Count, hiddenRuns = hidden.Updates.Count;
        t.Frames(6);

        Assert.Equal(goneRuns, gone.Updates.Count);
        Assert.Equal(hiddenRuns, hidden.Updates.Count);
        // A bad rate throws in the caller and is not logged as a script error, hence the empty
        // error list.
        Assert.Throws<ArgumentOutOfRangeException>(() => hidden.Rate(0));
        Assert.Empty(t.Errors);
    }

    public sealed class Sparse : ScriptComponent
    {
        public List<int> Updates { get; } = new();
        public List<int> LateUpdates { get; } = new();

        public void Rate(int frames, int phase = 0) => RunEveryFrames(frames, phase);

        protected override void Update() => Updates.Add(Time.FrameCount);

        protected override void LateUpdate() => LateUpdates.Add(Time.FrameCount);
    }
}
