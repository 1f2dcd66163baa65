/*
 * Checks the line of statistics that StatsLine.Format builds from a world and, for a window run, a
 * FrameClock. Each test runs frames or ticks first and then matches the text by its start or by a
 * pattern tied to its end, since measured times vary while counts, field order and decimals do
 * not.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Desktop.Tests;

public class StatsLineTests
{
    [Fact]
    public void Counts_only_live_objects_and_lists_tags_sorted()
    {
        using var world = new TestWorld();
        world.Load("Pátio", w =>
        {
            w.CreateObject("carro A").Tag = "Vehicle";
            w.CreateObject("carro B").Tag = "Vehicle";
            w.CreateObject("câmera").Tag = "MainCamera";
            w.CreateObject("escondido").Tag = "Hidden";
            w.CreateObject("chão");
        });
        // Five objects less this one give objects=4, and its tag drops out of the list.
        world.World.Find("escondido")!.SetActive(false);
        world.Frames(29);

        string line = StatsLine.Format(world.World);

        Assert.StartsWith("frames=30 time=0.5 scene=Pátio objects=4 tag.MainCamera=1 tag.Vehicle=2 errors=0 update_ms_mean=", line);
        Assert.Matches(@"update_ms_mean=\d+\.\d{3} update_ms_max=\d+\.\d{3} update_ms_median=\d+\.\d{3}$", line);
    }

    [Fact]
    public void A_window_run_adds_the_median_frame_and_its_rate()
    {
        using var world = new TestWorld();
        var clock = new FrameClock();
        Assert.DoesNotContain("frame_ms", StatsLine.Format(world.World, clock));
        for (int i = 0; i < 4; i++)
        {
            clock.Tick();
            Thread.Sleep(2);
        }

        string line = StatsLine.Format(world.World, clock);

        // The first tick only starts the clock: three frames were timed.
        Assert.Equal(3, clock.Count);
        Assert.Matches(@"update_ms_max=\d+\.\d{3} update_ms_median=\d+\.\d{3} frame_ms_median=\d+\.\d{2} fps_median=\d+\.\d busy_ms_median=\d+\.\d{2} draws_median=\d+ alloc_bytes_median=\d+ startup_ms=\d+$", line);
        // Each timed frame contains a 2 ms sleep; the wide upper bound tolerates a slow machine.
        Assert.InRange(clock.MedianMs(), 1.5, 1000);
    }

    [Fact]
    public void Frames_timed_pass_by_pass_give_each_pass_and_stay_out_of_the_frame_median()
    {
        using var world = new TestWorld();
        var clock = new FrameClock();
        var passes = new PassTimer();
        clock.Tick();
        for (int frame = 0; frame < 4; frame++)
        {
            // Frames 1 and 3 are timed by pass, 0 and 2 are not, which gives the two counts of 2
            // below.
            passes.BeginFrame(timing: frame % 2 == 1);
            Thread.Sleep(2);
            passes.Mark(FramePass.View);
            clock.Tick(drawCalls: 10, waitedMs: 0.5, passes);
        }

        string line = StatsLine.Format(world.World, clock);

        Assert.Equal(2, clock.Count);
        Assert.Equal(2, clock.PassFrames);
        Assert.True(clock.MedianPassMs(FramePass.View) > 0);
        Assert.Equal(0, clock.MedianPassMs(FramePass.Shadows));
        // Every frame reports 0.5 ms of waiting, so the two medians differ by that much, give or
        // take rounding.
        Assert.InRange(clock.MedianMs() - clock.MedianBusyMs(), 0.49, 0.51);
        // Only View was marked, so the other passes read 0.00.
        Assert.Matches(@" update_ms=0\.00 collect_ms=0\.00 shadows_ms=0\.00 view_ms=\d+\.\d{2} smoothing_ms=0\.00 interface_ms=0\.00 present_ms=0\.00$", line);
    }
}
