/*
 * Runs the booted game into the city and then the menu, and checks that the window's frame rate
 * follows the player's cap in both, whatever target the world itself holds.
 */
using CityDrive.Content;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Desktop.Tests;

public class WindowOptionsTests
{
    public static TheoryData<int?, int> CapsAfterTheCity => new()
    {
        { 30, 30 },
        { 120, 120 },
        { 0, 0 },
        // Nothing picked: the ad service's 60 a second stands in.
        { null, 60 },
    };

    [Theory]
    [MemberData(nameof(CapsAfterTheCity))]
    public void ThePlayersFrameCapHoldsInTheMenuAfterTheCityRan(int? chosen, int expected)
    {
        using var t = new TestWorld();
        GameContent.Boot(t.World);
        // With null the option stays untouched, which is the case where 60 is expected.
        if (chosen is int cap) t.World.Services.Options.FrameCap = cap;

        RunUntilIn(t, CidadeScene.Name);
        // The world's own target is 60 in every row, so a result of 30, 120 or 0 can only come
        // from the player's option.
        Assert.Equal(60, t.World.Graphics.TargetFrameRate);
        int inTheCity = WindowOptions.FrameRate(t.World);
        RunUntilIn(t, MenuScene.Name);

        Assert.Equal((expected, expected), (inTheCity, WindowOptions.FrameRate(t.World)));
    }

    private static void RunUntilIn(TestWorld t, string scene)
    {
        t.World.Scenes.LoadScene(scene);
        t.FramesUntil(() => t.World.Scenes.CurrentScene == scene, 600, "the scene " + scene);
        // Two more frames let the new scene's scripts run before anything is read.
        t.Frames(2);
    }
}
