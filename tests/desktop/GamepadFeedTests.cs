/*
 * Checks how raw gamepad readings become the game's input state. Each step feeds one reading
 * through GamepadFeed into the world's InputState and then runs a world frame. The feed remembers
 * which pad it last saw and what range its triggers use, so the order of the readings within a
 * test matters.
 */
using System.Numerics;
using CityDrive.Desktop.Input;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Desktop.Tests;

public class GamepadFeedTests : IDisposable
{
    private readonly TestWorld _test = new(withStore: false);
    private readonly GamepadFeed _feed = new();

    private InputState Input => _test.World.Input;

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The reading is fed before the world's frame, so that the frame works with this input.
    /// </summary>
    private void Frame(int pad, PadReading reading)
    {
        _feed.Feed(Input, pad, reading);
        _test.Frame();
    }

    private static PadReading Triggers(float raw) => new(Vector2.Zero, Vector2.Zero, raw, raw, 0);

    /// <summary>
    /// Each button is the bit at its enum value; aggregating with OR lets several be held at once.
    /// </summary>
    private static PadReading Buttons(params PadButton[] held) =>
        new(Vector2.Zero, Vector2.Zero, 0f, 0f, held.Aggregate(0u, (bits, b) => bits | 1u << (int)b));

    // A pull of 0.525 reads 0.5 once the trigger's dead zone is taken off.
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.5f, -1f, 0.05f)]
    [InlineData(1f, -1f, 1f)]
    [InlineData(0f, -0.95f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f, 0.525f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.5f, 0f, -1f, 0.05f)]
    [InlineData(0f, -1f, 0.5f, -1f)]
    public void TriggersPullZeroToOneWhicheverRangeTheDriverReports(float expected, params float[] readings)
    {
        // Some drivers report triggers from 0 to 1, others from -1 to 1, and a reading below zero
        // reveals the second kind. After -1 has been seen, a raw 0.05 is a pull of (0.05 + 1) / 2
        // = 0.525, which reads 0.5 without the dead zone. At first a raw 0 must read as no pull.
        foreach (float raw in readings) Frame(0, Triggers(raw));

        Assert.Equal(expected, Input.LeftTrigger, 3);
        Assert.Equal(expected, Input.RightTrigger, 3);
    }

    [Fact]
    public void ButtonsArePressedAndReleasedAsThePadReportsThem()
    {
        Frame(0, Buttons(PadButton.South, PadButton.North));
        bool bothDown = Input.GetPadButtonDown(PadButton.South) && Input.GetPadButtonDown(PadButton.North);
        Frame(0, Buttons(PadButton.South));

        Assert.True(bothDown);
        Assert.True(Input.GetPadButton(PadButton.South));
        Assert.False(Input.GetPadButtonDown(PadButton.South));
        Assert.False(Input.GetPadButton(PadButton.North));
        Assert.False(Input.GetPadButton(PadButton.RightShoulder));
    }

    [Fact]
    public void APadThatGoesAwayLeavesNothingPushedOrHeld()
    {
        Frame(0, new PadReading(Vector2.One, Vector2.One, 1f, 1f, 1u << (int)PadButton.South));
        // Losing a pad that was feeding must clear its state, or the car would go on with the last
        // throttle.
        Frame(GamepadFeed.NoPad, default);

        Assert.Equal(Vector2.Zero, Input.LeftStick);
        Assert.Equal(Vector2.Zero, Input.RightStick);
        Assert.Equal(0f, Input.RightTrigger);
        Assert.False(Input.GetPadButton(PadButton.South));
    }

    [Fact]
    public void AnotherPadTakingOverLearnsItsOwnTriggerRangeAndStartsWithNothingHeld()
    {
        Frame(0, new PadReading(Vector2.Zero, Vector2.Zero, -1f, -1f, 1u << (int)PadButton.South));
        // Pad 0 used the range from -1. Had that carried over, pad 1's resting 0 would read as
        // about half a pull.
        Frame(1, Triggers(0f));

        Assert.Equal(0f, Input.RightTrigger);
        Assert.False(Input.GetPadButton(PadButton.South));
    }

    [Fact]
    public void WithoutAPadWhatTheHostFedStaysAsItWas()
    {
        // Here no pad was ever fed, so there is nothing to clear, and input set from elsewhere
        // must survive the feed.
        Input.PressPadButton(PadButton.North);
        Input.SetPadAxes(Vector2.UnitX, Vector2.Zero, 0f, 1f);
        for (int i = 0; i < 3; i++) Frame(GamepadFeed.NoPad, default);

        Assert.True(Input.GetPadButton(PadButton.North));
        Assert.Equal(Vector2.UnitX, Input.LeftStick);
        Assert.Equal(1f, Input.RightTrigger);
    }

    [Fact]
    public void EveryPadButtonHasExactlyOneRaylibButton()
    {
        // Comparing the sorted lists finds a button that is missing and one that is listed twice;
        // the next check finds two names sharing one Raylib button.
        Assert.Equal(Enum.GetValues<PadButton>().Order(), KeyMap.PadButtons.Select(e => e.Name).Order());
        Assert.Equal(KeyMap.PadButtons.Count, KeyMap.PadButtons.Select(e => e.Button).Distinct().Count());
        Assert.True(Enum.GetValues<PadButton>().Length <= 32, "buttons travel as bits of a uint");
    }
}
