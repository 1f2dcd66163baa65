/*
 * Plays whole city sessions through clicks, key presses and frames, and reads which hint is up
 * from Mostrada, where -1 means none. The first test opens the city twice on one options file, so
 * the second session starts from what the first one stored there. The second test writes the
 * stored state by hand instead, before driving starts. Both wait for the vehicle before reading a
 * hint.
 */
using CityDrive.Game;
using System.Numerics;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>The first drive's hints: one at a time, each gone once done or dismissed, never again, and back from the settings page.</summary>
[Collection(StaticState.Name)]
public class FirstDriveHintsTests
{
    [Fact]
    public void OnTheFirstRunEachHintComesInTurnAndGoesOnceDoneOrDismissedAndTheOptionsFileRemembers()
    {
        // The new GUID folder guarantees that the first session finds no options file, and both
        // sessions get this same path.
        string options = Path.Combine(Path.GetTempPath(), "citydrive-hints-" + Guid.NewGuid().ToString("N"), PlayerOptions.FileName);
        using (CityPlay play = CityPlay.OpenCity(trafficVehicles: 0, optionsPath: options))
        {
            play.Click("Dirigir");
            play.FramesUntil(() => play.Vehicle != null, 60, "the car on the street");
            Dicas hints = play.World.FindObjectOfType<Dicas>()!;
            play.Frame();
            Assert.Equal(Dicas.Leave, hints.Mostrada);
            Assert.Equal(Dicas.Textos[Dicas.Leave], hints.Texto!.Text);

            play.Hold(400, "w");
            play.FramesUntil(() => hints.Mostrada == Dicas.Jobs, 5, "the hint on jobs once the car has left the garage");
            // The first click opens the panel, which is what completes this hint, and the second
            // closes it again. The map hint below ends the other way, by its OK button.
            play.Click("Trabalhos");
            play.Click("Trabalhos");
            play.FramesUntil(() => hints.Mostrada == Dicas.Map, 5, "the hint on the map once the jobs panel was opened");
            play.Click("OK");
            play.FramesUntil(() => hints.Mostrada == Dicas.Pause, 5, "the hint on the pause menu once the map's was dismissed");
            play.Press("escape");
            play.Press("escape");
            play.Frame();
            Assert.Equal(-1, hints.Mostrada);
            Assert.False(play.Shows("OK"));
        }

        using (CityPlay again = CityPlay.OpenCity(trafficVehicles: 0, optionsPath: options))
        {
            Assert.Equal(PlayerChoices.AllHints, again.World.Services.Options.Hints);
            again.Click("Dirigir");
            again.FramesUntil(() => again.Vehicle != null, 60, "the car on the street");
            // Several frames pass first, so that -1 means no hint came up rather than that it was
            // read too early.
            again.Frames(5);
            Assert.Equal(-1, again.World.FindObjectOfType<Dicas>()!.Mostrada);

            again.Press("escape");
            again.Click("Configurações");
            Assert.Equal("Desligadas", again.ButtonNamed("Dicas").Label);
            // The button is found by its object name and clicked by position, because its label is
            // the setting's value and changes with the click.
            again.ClickAt(again.ButtonNamed("Dicas").Rect.CanvasRect.Center);
            Assert.Equal("Ligadas", again.ButtonNamed("Dicas").Label);
            again.Click("Voltar");
            again.Click("Continuar");
            again.Frames(2);
            // Switching the hints on starts them from the first again, although the car has
            // already left the garage in this session.
            Assert.Equal(Dicas.Leave, again.World.FindObjectOfType<Dicas>()!.Mostrada);
        }
        Directory.Delete(Path.GetDirectoryName(options)!, recursive: true);
    }

    [Fact]
    public void APlayerWhoseStoreWasThereBeforeGetsNoHints()
    {
        using CityPlay play = CityPlay.OpenCity(trafficVehicles: 0);
        // Both values must be set before the click on Dirigir. Hints at -1 in a store that is not
        // new has to end as AllHints, so no hint shows.
        play.World.Services.Options.Hints = -1;
        typeof(PrefsStore).GetProperty(nameof(PrefsStore.IsNew))!.SetValue(play.World.Services.Prefs, false);
        play.Click("Dirigir");
        play.FramesUntil(() => play.Vehicle != null, 60, "the car on the street");
        play.Frames(3);
        Assert.Equal(-1, play.World.FindObjectOfType<Dicas>()!.Mostrada);
        Assert.Equal(PlayerChoices.AllHints, play.World.Services.Options.Hints);
    }
}
