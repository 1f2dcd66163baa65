/*
 * Covers the small services around a world: random numbers, key input, work posted to the main
 * thread, the frame clock, quality levels and the log. Input and posted work are queued and take
 * effect when the next frame runs, so those tests act first, then call Frame, then assert. The
 * random, quality and log tests need no world.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class ServicesTests
{
    [Fact]
    public void RandomFloatRangeIncludesBothEndsAndIntRangeExcludesTheUpperEnd()
    {
        // FromStep turns a step number into a value: step 0 gives the lower end and LastStep
        // exactly the upper end, with no rounding past it.
        Assert.Equal(-3f, GameRandom.FromStep(0, -3f, 7.5f));
        Assert.Equal(7.5f, GameRandom.FromStep(GameRandom.LastStep, -3f, 7.5f));

        var random = new GameRandom(7);
        var ints = new HashSet<int>();
        // With 10,000 draws over three values, missing one is practically impossible, and the
        // fixed seed makes the run repeatable.
        for (int i = 0; i < 10_000; i++)
        {
            ints.Add(random.Range(0, 3));
            Assert.InRange(random.Range(2f, 4f), 2f, 4f);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // An empty range gives back its lower end instead of throwing.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0f, 100f)), Enumerable.Range(0, 20).Select(_ => b.Range(0f, 100f)));
    }

    [Fact]
    public void KeysGoDownInOneFrameAndStayHeldUntilReleased()
    {
        using var t = new TestWorld(withStore: false);
        InputState input = t.World.Input;
        input.PressKey("e");
        t.Frame();
        Assert.True(input.GetKeyDown("e"));
        Assert.True(input.GetKey("e"));
        t.Frame();
        // Down holds for a single frame, while GetKey stays true until the release.
        Assert.False(input.GetKeyDown("e"));
        Assert.True(input.GetKey("e"));
        input.ReleaseKey("e");
        t.Frame();
        Assert.False(input.GetKey("e"));
        Assert.True(input.GetKeyUp("e"));
    }

    [Fact]
    public void TapWithinOneFrameIsStillSeenAsDown()
    {
        using var t = new TestWorld(withStore: false);
        t.World.Input.PressKey("t");
        // Both events arrive before the frame, so looking only at the final key state would lose
        // the tap.
        t.World.Input.ReleaseKey("t");
        t.Frame();
        Assert.True(t.World.Input.GetKeyDown("t"));
    }

    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheNextFrame()
    {
        using var t = new TestWorld(withStore: false);
        int main = Environment.CurrentManagedThreadId;
        var seen = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, 100, _ => t.World.MainThread.Post(() => seen.Add(Environment.CurrentManagedThreadId)));
        // Parallel.For may also use the calling thread, so this shows too that Post does not run
        // the work at once when called from the main thread.
        Assert.Empty(seen);
        t.Frame();
        Assert.Equal(100, seen.Count);
        Assert.All(seen, id => Assert.Equal(main, id));
    }

    [Fact]
    public void FrameTimeIsCappedAndTheClockAdvances()
    {
        using var t = new TestWorld(withStore: false);
        // A five-second frame counts as a third of a second, and the clock advances by that capped
        // step, not by the real time.
        t.World.RunFrame(5f);
        Assert.Equal(1f / 3f, t.World.Time.DeltaTime, 5);
        Assert.Equal(1f / 3f, t.World.Time.Time, 5);
        Assert.Equal(1, t.World.Time.FrameCount);
    }

    [Fact]
    public void QualityLevelIsClampedToTheProjectsList()
    {
        var graphics = new GraphicsSettings
        {
            QualityLevels = new[] { new QualityLevel("Baixo", 512, false, false, 100), new QualityLevel("Alto", 2048, true, true, 500) },
        };
        graphics.SetQualityLevel(7);
        Assert.Equal("Alto", graphics.Quality.Name);
        graphics.SetQualityLevel(-1);
        Assert.Equal(0, graphics.QualityIndex);
    }

    [Fact]
    public void RepeatedLogLinesAreCountedInTheFileButEveryLineReachesListeners()
    {
        string path = Path.Combine(Path.GetTempPath(), "citydrive-log-" + Guid.NewGuid().ToString("N") + ".log");
        var heard = new List<string>();
        // The log is closed at the end of this block, before the file is read back.
        using (var log = new Log { WriteToConsole = false })
        {
            log.LineWritten += (_, text) => heard.Add(text);
            log.OpenFile(path);
            // The file gets the first "1", and the next different line brings out the count of the
            // 4 others. Listeners hear all 5 and the error, 6 in total.
            for (int i = 0; i < 5; i++) log.Info("1");
            log.Error("broken");
        }
        // Drops the first 24 characters of each line, which come before the message; a shorter
        // line would throw here.
        string[] lines = File.ReadAllLines(path).Select(l => l[24..]).ToArray();
        File.Delete(path);

        Assert.Equal(6, heard.Count);
        Assert.Equal(new[] { "1", "(the line before was repeated 4 more times)", "ERROR broken" }, lines);
    }
}
