/*
 * Checks how VehicleController.ControlsFrom merges keyboard and gamepad into one reading of
 * steering, throttle, brake and handbrake. Each row sets the raw input on a test world without a
 * vehicle, runs one frame and compares the result to three decimals.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Driving;

/// <summary>
/// Steering adds key and stick and stays within -1 to 1: "d" with half a stick is 1 + 0.5, cut to
/// 1, while "a" with the same stick gives -0.5. Throttle and brake are read separately, so both can
/// be on at once, and neither exceeds 1 when key and trigger act together. A trigger at -1 counts
/// as released.
/// </summary>
public class DriverControlsTests
{
    // Keys and pad buttons are comma-separated; a stick at 0.575 or a trigger at 0.525 reads 0.5 past its dead zone.
    [Theory]
    [InlineData("", 0f, 0f, 0f, "", 0f, 0f, 0f, false)]
    [InlineData("", 0.1f, 0f, 0f, "", 0f, 0f, 0f, false)]
    [InlineData("", -0.14f, 0f, 0f, "", 0f, 0f, 0f, false)]
    [InlineData("", 0.575f, 0f, 0f, "", 0.5f, 0f, 0f, false)]
    [InlineData("", -1f, 0f, 0f, "", -1f, 0f, 0f, false)]
    [InlineData("d", 0.575f, 0f, 0f, "", 1f, 0f, 0f, false)]
    [InlineData("right", -1f, 0f, 0f, "", 0f, 0f, 0f, false)]
    [InlineData("a", 0.575f, 0f, 0f, "", -0.5f, 0f, 0f, false)]
    [InlineData("a,d", 0f, 0f, 0f, "", 0f, 0f, 0f, false)]
    [InlineData("", 0f, -1f, -1f, "", 0f, 0f, 0f, false)]
    [InlineData("", 0f, 0f, 0.525f, "", 0f, 0.5f, 0f, false)]
    [InlineData("", 0f, 1f, 0f, "", 0f, 0f, 1f, false)]
    [InlineData("w", 0f, 0f, 1f, "", 0f, 1f, 0f, false)]
    [InlineData("up", 0f, 0.525f, 0f, "", 0f, 1f, 0.5f, false)]
    [InlineData("s,w", 0f, 0f, 0f, "", 0f, 1f, 1f, false)]
    [InlineData("down", 0f, 1f, 0f, "", 0f, 0f, 1f, false)]
    [InlineData("space", 0f, 0f, 0f, "", 0f, 0f, 0f, true)]
    [InlineData("", 0f, 0f, 0f, "South", 0f, 0f, 0f, true)]
    [InlineData("", 0f, 0f, 0f, "RightShoulder", 0f, 0f, 0f, true)]
    [InlineData("", 0f, 0f, 0f, "North,East,LeftShoulder", 0f, 0f, 0f, false)]
    public void KeyboardAndGamepadBlendIntoOneSetOfControls(
        string keys, float stickX, float leftTrigger, float rightTrigger, string buttons,
        float steer, float throttle, float brake, bool handbrake)
    {
        using var test = new TestWorld(withStore: false);
        InputState input = test.World.Input;
        foreach (string key in List(keys)) input.PressKey(key);
        foreach (string button in List(buttons)) input.PressPadButton(Enum.Parse<PadButton>(button));
        input.SetPadAxes(new Vector2(stickX, 0f), Vector2.Zero, leftTrigger, rightTrigger);
        test.Frame();

        VehicleController.Controls controls = VehicleController.ControlsFrom(new ScriptInput(input, this));

        Assert.Equal(steer, controls.Steer, 3);
        Assert.Equal(throttle, controls.Throttle, 3);
        Assert.Equal(brake, controls.Brake, 3);
        Assert.Equal(handbrake, controls.Handbrake);
    }

    /// <summary>
    /// Dropping empty entries turns "" into an empty array; otherwise a row without buttons would
    /// pass "" to Enum.Parse, which throws.
    /// </summary>
    private static string[] List(string commaSeparated) => commaSeparated.Split(',', StringSplitOptions.RemoveEmptyEntries);
}
