/*
 * Feeds raw stick, trigger and button values into an InputState and checks what a game script
 * would read back. Fed values wait until Snapshot makes them readable, and one Snapshot stands for
 * one frame, so the order of feeding, Snapshot and reading decides the result. The last test feeds
 * the input of a whole world instead and measures what its frames allocate.
 */
using System.Numerics;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class GamepadInputTests
{
    /// <summary>
    /// Makes a fresh state with one feed and one snapshot, so the values can be read at once.
    /// </summary>
    private static InputState Fed(Vector2 leftStick, Vector2 rightStick = default, float leftTrigger = 0f, float rightTrigger = 0f)
    {
        var input = new InputState();
        input.SetPadAxes(leftStick, rightStick, leftTrigger, rightTrigger);
        input.Snapshot();
        return input;
    }

    /// <summary>
    /// The rows fit a dead zone of 0.15 with the rest stretched to full range: (0.575 - 0.15) /
    /// 0.85 = 0.5. Values past 1 are clamped, and NaN reads as rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void SticksReadZeroInsideTheDeadZoneAndStretchTheRestOfTheTravel(float raw, float expected)
    {
        // Neighbouring axes get opposite signs, so swapped axes or sticks would show up.
        InputState input = Fed(new Vector2(raw, -raw), new Vector2(-raw, raw));

        Assert.Equal(expected, input.LeftStick.X, 4);
        Assert.Equal(-expected, input.LeftStick.Y, 4);
        Assert.Equal(-expected, input.RightStick.X, 4);
        Assert.Equal(expected, input.RightStick.Y, 4);
    }

    [Fact]
    public void EachStickAxisHasItsOwnDeadZone()
    {
        // The stick as a whole is pushed far out, yet X at 0.1 must read 0. A dead zone measured
        // on the stick's length would let it through.
        InputState input = Fed(new Vector2(0.1f, 1f));

        Assert.Equal(new Vector2(0f, 1f), input.LeftStick);
    }

    /// <summary>
    /// Triggers have a smaller dead zone of 0.05: (0.525 - 0.05) / 0.95 = 0.5. A negative pull
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.04f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.525f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void TriggersReadZeroToOneAndIgnoreAPullThatBarelyMoved(float raw, float expected)
    {
        InputState input = Fed(Vector2.Zero, leftTrigger: raw, rightTrigger: raw);

        Assert.Equal(expected, input.LeftTrigger, 4);
        Assert.Equal(expected, input.RightTrigger, 4);
    }

    [Fact]
    public void AxesShowInTheNextSnapshotAndKeepTheirValuesUntilFedAgain()
    {
        var input = new InputState();
        input.SetPadAxes(Vector2.UnitX, Vector2.Zero, 0f, 1f);
        Assert.Equal(0f, input.RightTrigger);

        input.Snapshot();
        // The second snapshot has no new feed before it: axes keep their state and do not fall
        // back to rest.
        input.Snapshot();

        Assert.Equal(Vector2.UnitX, input.LeftStick);
        Assert.Equal(1f, input.RightTrigger);
    }

    [Fact]
    public void ButtonsGoDownInOneFrameStayHeldUntilReleasedAndATapWithinAFrameStillCounts()
    {
        var input = new InputState();
        input.PressPadButton(PadButton.North);
        input.Snapshot();
        bool downAtFirst = input.GetPadButtonDown(PadButton.North);
        // This snapshot ends the "down" reading of North but not the "held" one.
        input.Snapshot();
        bool heldAfter = input.GetPadButton(PadButton.North);
        bool downAgain = input.GetPadButtonDown(PadButton.North);
        input.ReleasePadButton(PadButton.North);
        // South goes down and up between two snapshots. It must still read as down and held for
        // one frame, or a quick tap would be lost.
        input.PressPadButton(PadButton.South);
        input.ReleasePadButton(PadButton.South);
        input.Snapshot();

        Assert.True(downAtFirst);
        Assert.True(heldAfter);
        Assert.False(downAgain);
        Assert.False(input.GetPadButton(PadButton.North));
        Assert.True(input.GetPadButtonDown(PadButton.South));
        Assert.True(input.GetPadButton(PadButton.South));
        Assert.False(input.GetPadButton(PadButton.East));
    }

    [Fact]
    public void ADisconnectedPadRestsItsAxesAndLetsGoOfItsButtons()
    {
        var input = new InputState();
        input.SetPadAxes(Vector2.One, -Vector2.One, 1f, 1f);
        input.PressPadButton(PadButton.South);
        input.Snapshot();
        // This press has not reached a snapshot yet, so disconnecting must drop waiting presses as
        // well as held buttons.
        input.PressPadButton(PadButton.North);
        input.DisconnectPad();
        input.Snapshot();

        Assert.Equal(Vector2.Zero, input.LeftStick);
        Assert.Equal(Vector2.Zero, input.RightStick);
        Assert.Equal(0f, input.LeftTrigger);
        Assert.Equal(0f, input.RightTrigger);
        Assert.False(input.GetPadButton(PadButton.South));
        Assert.False(input.GetPadButtonDown(PadButton.North));
    }

    [Fact]
    public void FeedingThePadEveryFrameAllocatesNothing()
    {
        using var t = new TestWorld(withStore: false);
        InputState input = t.World.Input;
        // Warms up first, so that allocations made only on first use fall outside the measured
        // part.
        for (int i = 0; i < 10; i++) FeedPad(input, i);
        t.Frames(10);

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            FeedPad(input, i);
            t.Frame();
            _ = input.GetPadButtonDown(PadButton.North) || input.LeftStick.X > 0f;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);

        // Presses on even frames and releases on odd ones, so the button changes every frame.
        // Being static it captures nothing, and so adds no closure to the measurement.
        static void FeedPad(InputState input, int frame)
        {
            input.SetPadAxes(new Vector2(frame % 3 * 0.4f, 0f), Vector2.One, 0.5f, frame % 2);
            if (frame % 2 == 0) input.PressPadButton(PadButton.North);
            else input.ReleasePadButton(PadButton.North);
        }
    }
}
