/*
 * Plays the city through CityPlay to check which script gets a key when several read it. The first
 * test presses "e" in the garage and again at the wheel, the second types into the skin panel's
 * text field, and the third holds keys under the open file picker. They compare money, lights and
 * car position before and after. Money is read from the CityPlay type, not from the running game,
 * so the class joins the StaticState collection, whose tests xUnit does not run in parallel.
 */
using CityDrive.Game;
using CityDrive.Game.Tests;

namespace CityDrive.Content.Tests.Play;

/// <summary>Keys read by more than one script, and a focused text field that takes the keys it types with.</summary>
[Collection(StaticState.Name)]
public class OneKeyOneActionTests
{
    [Fact]
    public void TheMoneyKeysWorkInTheGarageButSignallingWhileDrivingLeavesTheMoneyAlone()
    {
        using CityPlay play = CityPlay.OpenCity();
        play.Press("e");
        Assert.Equal(Dinheiro.KeyAmount, CityPlay.Money);

        play.Click("Dirigir");
        Leds lights = play.Vehicle!.GetComponent<Leds>()!;
        play.Press("e");
        // The signal flashes, so the wait covers one flash period of Tempo frames, and at least
        // two frames if Tempo is shorter.
        play.Frames(Math.Max(lights.Tempo, 2));
        // The total still equals one payment, so the second "e" paid nothing.
        Assert.Equal(Dinheiro.KeyAmount, CityPlay.Money);
        Assert.True(lights.LuzPiscaDir!.ActiveSelf || SignalFlashes(play, lights), "\"e\" did not light the right signal");
    }

    [Fact]
    public void TypingAnAddressIntoTheSkinFieldNeitherDrivesNorPressesTheGamesKeys()
    {
        using CityPlay play = CityPlay.StartDriving();
        Leds lights = play.Vehicle!.GetComponent<Leds>()!;
        play.Click("Skin");
        play.ClickAt(play.Field("Endereco").Rect.CanvasRect.Center);
        // Taken after the clicks, so that just the movement during typing is measured.
        var start = play.VehiclePosition;

        // The address contains "e", "l", "w" and "s", so one string tries the signal, the lights
        // and the driving keys together.
        play.Type("http://example.test/wrestle.png");

        Assert.Equal("http://example.test/wrestle.png", play.Field("Endereco").Text);
        Assert.Equal(0f, CityPlay.Money);
        Assert.False(lights.LuzesNormais!.ActiveSelf, "typing \"l\" switched the lights on");
        Assert.False(lights.LuzPiscaDir!.ActiveSelf || lights.LuzPiscaEsq!.ActiveSelf, "typing \"e\" or \"q\" switched a signal on");
        Assert.True(System.Numerics.Vector3.Distance(start, play.VehiclePosition) < 0.5f, "typing \"w\" and \"s\" drove the car");

        // The line break ends the edit and drops the focus, after which "e" must reach the car
        // again.
        play.Type("\n");
        Assert.False(play.Field("Endereco").IsFocused);
        play.Press("e");
        play.Frames(lights.Tempo);
        Assert.True(SignalFlashes(play, lights), "after the edit ended, \"e\" no longer reached the car");
    }

    [Fact]
    public void TheFilePickerHasTheKeyboardWhileItIsOpenAndTheCarDrivesAgainOnceItCloses()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Click("Música");
        play.Click("Abrir música");
        play.FramesUntil(() => play.FilePickerShown, 10, "the file picker to open");
        var start = play.VehiclePosition;

        play.Hold(90, "up");
        Assert.True(System.Numerics.Vector3.Distance(start, play.VehiclePosition) < 0.5f, "the arrows drove the car under the picker");

        play.Press("escape");
        Assert.False(play.FilePickerShown, "escape did not close the picker");
        play.Hold(90, "up");
        Assert.True(System.Numerics.Vector3.Distance(start, play.VehiclePosition) > 1f, "the car did not drive once the picker closed");
    }

    /// <summary>Whether the right signal lights within one flash cycle.</summary>
    private static bool SignalFlashes(CityPlay play, Leds lights)
    {
        // Looks before it advances, so a light that is already on costs no frame. With a Tempo of
        // 0 the loop does not run and the answer is false.
        for (int frame = 0; frame < lights.Tempo; frame++)
        {
            if (lights.LuzPiscaDir!.ActiveSelf) return true;
            play.Frames(1);
        }
        return false;
    }
}
