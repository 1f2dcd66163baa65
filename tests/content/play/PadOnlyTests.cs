/*
 * Drives the interface with gamepad input, reading the focused control after each step. One test
 * walks from the main menu to a driven car, one checks that steering does not move the focus while
 * the D-pad does, and one closes the file picker with B. The tests press PadButton.South to
 * activate the focused button and PadButton.East to back out.
 */
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>A player with only a gamepad: from the main menu to the wheel, and the panels while driving.</summary>
[Collection(StaticState.Name)]
public class PadOnlyTests
{
    [Fact]
    public void FromTheMainMenuToTheWheelWithThePadAlone()
    {
        using CityPlay play = CityPlay.Open(MenuScene.Name);
        play.PressPad(PadButton.DpadDown);
        Assert.Equal("Jogar", Focused(play));
        play.PressPad(PadButton.South);
        play.FramesUntil(() => play.World.Scenes.CurrentScene == CidadeScene.Name, 900, "the city to open");
        play.Frames(2);

        var path = new List<string?>();
        // Presses down once to enter the interface, then right until "Dirigir" has the focus,
        // giving up after 12 presses. The labels passed on the way go into the failure message.
        for (int step = 0; step < 12 && Focused(play) != "Dirigir"; step++)
        {
            play.PressPad(step == 0 ? PadButton.DpadDown : PadButton.DpadRight);
            path.Add(Focused(play));
        }
        Assert.True(Focused(play) == "Dirigir", "the D-pad never reached \"Dirigir\": " + string.Join(" > ", path));
        play.PressPad(PadButton.South);

        Assert.NotNull(play.Vehicle);
    }

    [Fact]
    public void WhileDrivingTheStickSteersAndLeavesTheFocusAloneButTheDpadAndAWorkThePanels()
    {
        using CityPlay play = CityPlay.StartDriving();
        // Full right on the stick for ten frames. It is centred again before the D-pad presses, so
        // those alone move the focus.
        play.Input.SetPadAxes(new System.Numerics.Vector2(1f, 0f), default, 0f, 0f);
        play.Frames(10);
        Assert.Null(play.World.UiFocus.Focused);
        play.Input.SetPadAxes(default, default, 0f, 0f);

        play.PressPad(PadButton.DpadDown);
        Assert.Equal("Menu", Focused(play));
        play.PressPad(PadButton.DpadDown);
        Assert.Equal("Música", Focused(play));
        play.PressPad(PadButton.South);
        Assert.True(play.Shows("Abrir música"), "A on \"Música\" did not open the music panel");

        play.PressPad(PadButton.East);
        Assert.Null(play.World.UiFocus.Focused);
    }

    [Fact]
    public void BClosesTheFilePickerAsItsCancelButtonDoes()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Click("Música");
        play.Click("Abrir música");
        play.FramesUntil(() => play.FilePickerShown, 10, "the file picker to open");

        play.PressPad(PadButton.East);

        Assert.False(play.FilePickerShown, "B did not close the file picker");
    }

    /// <summary>
    /// Gives null both when nothing is focused and when the focused control is not a UiButton.
    /// Checks for no focus therefore read UiFocus.Focused directly.
    /// </summary>
    private static string? Focused(CityPlay play) => (play.World.UiFocus.Focused as UiButton)?.Label;
}
