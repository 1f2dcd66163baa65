/*
 * Checks the pause menu from the keyboard, the mouse and the pad. The tests open it with Esc,
 * Start or F1, walk through its pages, and read World.IsPaused and OptionsMenu.Current to see
 * where the player is. To prove that the city stands still, a CityState snapshot taken just after
 * pausing is compared with one taken many frames later. Backing out goes one page at a time, and
 * from the first page it resumes the game.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>Esc in the city: the game stands still under the pause menu, its pages open and close, and nothing quits by accident.</summary>
[Collection(StaticState.Name)]
public class PauseMenuTests
{
    [Fact]
    public void EscapeWhileDrivingStopsTheCityUnderThePauseMenuAndEscapeAgainLetsItGoOn()
    {
        using CityPlay play = CityPlay.StartDriving();
        // The key is not released in this test, so it stays held through the pause and the car is
        // expected to drive on after it.
        play.Input.PressKey("up");
        play.Frames(40);

        play.Press("escape");
        Assert.True(play.World.IsPaused, "escape did not pause the game");
        Assert.True(play.Shows("Continuar") && play.Shows("Configurações") && play.Shows("Controles") && play.Shows("Menu principal") && play.Shows("Sair"));
        Assert.False(play.Shows("Trabalhos"), "the driving interface still shows under the pause menu");
        // Taken after the pause has begun, because the car and the clock still move until then.
        // The same snapshot later serves as the starting point for the check that the car drives
        // on.
        CityState before = CityState.Of(play);
        play.Frames(300);
        // Record equality compares the members by value with no tolerance, so the slightest
        // movement in 300 frames, five seconds of play, fails the test.
        Assert.Equal(before, CityState.Of(play));

        play.Press("escape");
        Assert.False(play.World.IsPaused, "escape again did not resume the game");
        play.Frames(30);
        Assert.True(Vector3.Distance(before.Vehicle, play.VehiclePosition) > 1f, "the car did not drive on after the pause");
        Assert.True(play.World.Time.Time > before.Clock);
        Assert.False(play.World.QuitRequested);
    }

    [Fact]
    public void TheGaragesOfferCountdownWaitsOutAPauseOpenedWithThePadsStart()
    {
        using CityPlay play = CityPlay.OpenCity();
        TimerAnuncio offer = play.World.FindObjectOfType<TimerAnuncio>()!;
        play.Frames(30);

        play.PressPad(PadButton.Start);
        // Read once the pause is on. Tempo counts down, so it must stay equal during the pause and
        // be smaller afterwards.
        float left = offer.Tempo;
        play.Frames(120);
        Assert.Equal(left, offer.Tempo);

        play.PressPad(PadButton.Start);
        play.Frames(60);
        Assert.True(offer.Tempo < left, "the offer's countdown did not go on after the pause");
    }

    [Fact]
    public void EscapeGoesBackOnePageAtATimeAndF1OpensTheControlsOverTheDrive()
    {
        using CityPlay play = CityPlay.StartDriving();
        OptionsMenu menu = play.World.FindObjectOfType<OptionsMenu>()!;

        play.Press("escape");
        play.Click("Configurações");
        Assert.Equal("PaginaConfiguracoes", menu.Current?.Name);
        play.Press("escape");
        Assert.Equal("PaginaPausa", menu.Current?.Name);
        play.Click("Controles");
        play.Click("Voltar");
        Assert.Equal("PaginaPausa", menu.Current?.Name);
        play.Press("escape");
        Assert.False(play.World.IsPaused);

        // Opened straight from the drive, the controls have no pause page beneath them, so a
        // single escape returns to the game. Opened from the pause menu, they lead back to
        // "PaginaPausa".
        play.Press("f1");
        Assert.Equal("PaginaControles", menu.Current?.Name);
        Assert.True(play.World.IsPaused, "the controls over the drive do not stop the game");
        play.Press("escape");
        Assert.False(play.World.IsPaused);
        Assert.True(play.Shows("Trabalhos"), "the driving interface did not come back");
    }

    [Fact]
    public void MainMenuLeavesThePauseAndTheMenuRuns()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Press("escape");
        play.Click("Menu principal");
        play.FramesUntil(() => play.World.Scenes.CurrentScene == MenuScene.Name, 10, "the main menu");
        play.Frames(2);

        Assert.False(play.World.IsPaused);
        Assert.True(play.Shows("Jogar"));
        // Escape in the main menu must neither pause nor quit, although the same key pauses the
        // city.
        play.Press("escape");
        Assert.False(play.World.IsPaused, "escape paused the main menu");
        Assert.False(play.World.QuitRequested, "escape quit the game");
    }

    [Fact]
    public void ThePadAloneWorksThePauseMenuAndItsPages()
    {
        using CityPlay play = CityPlay.StartDriving();
        OptionsMenu menu = play.World.FindObjectOfType<OptionsMenu>()!;
        play.PressPad(PadButton.Start);

        play.PressPad(PadButton.DpadDown);
        Assert.Equal("Continuar", Focused(play));
        play.PressPad(PadButton.DpadDown);
        Assert.Equal("Configurações", Focused(play));
        play.PressPad(PadButton.South);
        Assert.Equal("PaginaConfiguracoes", menu.Current?.Name);

        play.PressPad(PadButton.DpadDown);
        // The volume control is found by its object's name, since Focused returns a label for a
        // UiButton and null for other controls.
        Assert.Equal("VolumeGeral", play.World.UiFocus.Focused?.SceneObject.Name);
        play.PressPad(PadButton.DpadLeft);
        // One press to the left takes 0.05 off full volume, from 1 to 0.95. Three decimals leave
        // room for float rounding.
        Assert.Equal(0.95f, play.World.Services.Options.MasterVolume, 3);

        play.PressPad(PadButton.East);
        Assert.Equal("PaginaPausa", menu.Current?.Name);
        // The first B left the settings for the pause page, and this second one leaves the pause
        // page for the game.
        play.PressPad(PadButton.East);
        Assert.False(play.World.IsPaused, "B on the pause menu did not go back to the game");
    }

    private static string? Focused(CityPlay play) => (play.World.UiFocus.Focused as UiButton)?.Label;

    /// <summary>What a pause must leave as it was: the clock, the car, the traffic, the engine's sound, the offer's countdown.</summary>
    private sealed record CityState(float Clock, Vector3 Vehicle, string Traffic, float EngineSound)
    {
        public static CityState Of(CityPlay play)
        {
            // Joins the positions of up to ten traffic cars into one string, because a record
            // compares strings by content but arrays and lists by reference.
            string traffic = string.Join(";", play.World.FindAllWithTag("AI").Take(10).Select(o => o.Transform.Position.ToString()));
            // First throws if the vehicle has no AudioSource, so a missing engine sound fails the
            // test instead of passing as unchanged.
            AudioSource engine = play.Vehicle!.GetComponentsInChildren<AudioSource>().First();
            return new CityState(play.World.Time.Time, play.VehiclePosition, traffic, engine.PlaybackTime);
        }
    }
}
