/*
 * Lets several threads deliver rewards without pause while the test thread picks vehicles and runs
 * frames. After each frame it samples the whole unlock table, so a value other than 0 or 1 would
 * be caught. At the end only the picked vehicles may be unlocked and hidden. Progress is measured
 * in rewards and frames, not in time, so a slow machine only takes longer.
 */
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Ads;

[Collection(StaticState.Name)]
public class UnlockStressTests
{
    private const int Threads = 4;
    private const int AtLeastRewards = 20000;
    private const int AtLeastFrames = 300;
    private const int MaxFramesPerWait = 200_000;
    /// <summary>
    /// Vehicle 11 comes twice, so a pick is also repeated when its entry is already set. The
    /// distinct picks give the entries 0, 2, 6, 10, 15 and 19.
    /// </summary>
    private static readonly int[] Picks = { 3, 11, 20, 1, 7, 11, 16 };

    public UnlockStressTests() => StaticState.Reset();

    [Fact]
    public void RewardsFromManyThreadsWhileFramesRunSetExactlyThePickedVehiclesAndOnlyEverZeroOrOne()
    {
        using var scene = new AdsScene();
        scene.T.Frame();
        AdmobAds service = scene.Service!;
        var reward = new Reward("recompensa", 1);
        // Written by the workers and read by the test thread, hence the Interlocked calls; the
        // frame counter beside it is touched by the test thread alone.
        long rewards = 0;
        int frames = 0;
        var seen = new HashSet<int>();
        using var stop = new ManualResetEventSlim();
        Thread[] workers = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            while (!stop.IsSet)
            {
                service.HandleUserEarnedReward(null, reward);
                Interlocked.Increment(ref rewards);
            }
        })).ToArray();

        foreach (Thread worker in workers) worker.Start();
        try
        {
            foreach (int vehicle in Picks)
            {
                // The pick must come before the counter is read. The other way round, the awaited
                // rewards could all finish before the pick, and this vehicle might be replaced
                // without ever being unlocked.
                AdServiceTests.Pick(scene.Unlocks, vehicle);
                // Each worker may be inside a call that read the previous pick; a call finished beyond those read this one.
                long target = Interlocked.Read(ref rewards) + Threads + 1;
                FramesAndSamplesUntil(() => Interlocked.Read(ref rewards) >= target, $"the rewards after picking vehicle {vehicle}");
            }
            FramesAndSamplesUntil(() => Interlocked.Read(ref rewards) >= AtLeastRewards && frames >= AtLeastFrames, $"{AtLeastRewards} rewards and {AtLeastFrames} frames");
        }
        finally
        {
            // Runs on a failed wait too: the workers are foreground threads that would keep the
            // process alive, and they must have ended before the event and the scene are disposed.
            stop.Set();
            foreach (Thread worker in workers) worker.Join();
        }
        // With the workers stopped the table no longer changes, so one last frame brings the
        // blocks in line with it before both are compared.
        FrameAndSample();

        int[] picked = Picks.Distinct().Select(v => v - 1).Order().ToArray();
        Assert.Equal(new[] { 0, 1 }, seen.Order());
        Assert.Equal(picked, scene.Unlocked());
        Assert.Equal(picked, scene.Hidden());

        void FrameAndSample()
        {
            scene.T.Frame();
            frames++;
            for (int i = 0; i < AnunciosSeleçao.Vehicles; i++) seen.Add(Volatile.Read(ref AnunciosSeleçao.IDS[i]));
        }

        // The workers' progress sets the pace; the bound only stops a stalled worker from hanging the run.
        void FramesAndSamplesUntil(Func<bool> done, string waitingFor)
        {
            for (int i = 0; i < MaxFramesPerWait && !done(); i++) FrameAndSample();
            Assert.True(done(), $"waited {MaxFramesPerWait} frames for {waitingFor}");
        }
    }
}
