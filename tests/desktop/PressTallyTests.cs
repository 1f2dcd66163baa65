/*
 * Plays short runs of frames through a PressTally, which compares the presses the server reported
 * with those raylib saw and returns how many clicks to make up for that frame. The two sources may
 * disagree by a frame in either direction, so the runs end in idle frames that let a late match or
 * a made-up click come through.
 */
using CityDrive.Desktop.Input;

namespace CityDrive.Desktop.Tests;

public class PressTallyTests
{
    // Frame by frame: presses the server reported, whether raylib saw one, whether the button is down;
    // then the clicks made up over the whole run.
    public static TheoryData<string, (int Reported, bool Seen, bool Down)[], int> Runs => new()
    {
        { "a click raylib saw, reported the same frame", [(1, true, true), (0, false, false), (0, false, false), (0, false, false)], 0 },
        { "reported a frame before raylib saw it", [(1, false, false), (0, true, true), (0, false, false), (0, false, false)], 0 },
        { "reported a frame after raylib saw it", [(0, true, true), (1, false, false), (0, false, false), (0, false, false)], 0 },
        { "down and up between two frames", [(1, false, false), (0, false, false), (0, false, false)], 1 },
        { "two quick clicks in one frame's gap", [(2, false, false), (0, false, false), (0, false, false)], 2 },
        { "held down: raylib will see it", [(1, false, true), (0, false, true), (0, false, true)], 0 },
        { "seen but never reported, then a quick click", [(0, true, true), (0, false, false), (0, false, false), (0, false, false), (1, false, false), (0, false, false), (0, false, false)], 1 },
        { "nothing", [(0, false, false), (0, false, false)], 0 },
    };

    /// <summary>
    /// In "down and up between two frames" one press is reported, raylib sees none and the button
    /// is up again, so the total is 1. With the button still down the same report yields 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void PressesRaylibMissedAreMadeUpOnceAndThoseItSawNever(string what, (int Reported, bool Seen, bool Down)[] frames, int madeUp)
    {
        var tally = new PressTally();
        // Sum calls Frame once per entry in order, which matters because the tally carries state
        // between frames. Only the total is checked, not the frame a click lands in.
        int total = frames.Sum(f => tally.Frame(f.Reported, f.Seen, f.Down));

        Assert.True(madeUp == total, $"{what}: {total} clicks made up, {madeUp} expected");
    }
}
