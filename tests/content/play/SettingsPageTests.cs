/*
 * Options are changed through the settings page, written to a file or set directly, and their
 * effect is read back from the running game, the page and the saved file. Tests that need a file
 * pass OptionsPath to CityPlay, and opening a second session with the same path stands for a
 * restart. xUnit builds a new instance of the class for each test, so the constructor and Dispose
 * give each one a folder of its own.
 */
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>The settings page as a player uses it: what it sets is in effect at once and again after a restart.</summary>
[Collection(StaticState.Name)]
public sealed class SettingsPageTests : IDisposable
{
    /// <summary>
    /// The random part keeps a test from finding options saved by another test or an earlier run.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-options-" + Guid.NewGuid().ToString("N"));

    public SettingsPageTests() => Directory.CreateDirectory(_folder);

    private string OptionsPath => Path.Combine(_folder, PlayerOptions.FileName);

    /// <summary>
    /// Each session is disposed inside its test, before the folder is deleted here.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WhatThePlayerSetsInTheMenusSettingsIsThereAfterARestart()
    {
        // The braces close this session before the next one opens, so the second can know the
        // choices only from the file.
        using (CityPlay play = CityPlay.Open(MenuScene.Name, optionsPath: OptionsPath))
        {
            play.Click("Configurações");
            play.ClickAt(SliderPoint(play, "VolumeMusica", 0.25f));
            // This button and the next show the current value and move on when clicked: fullscreen
            // goes from off to on and the window from 1280 × 720 to 1600 × 900, which is what the
            // restart must show.
            play.Click("Desligada");
            play.Click("1280 × 720");
            play.Click("Baixo");
            play.Click("18 × 18");
            // Read before leaving the page, which shows that quality takes effect at once.
            Assert.Equal(0, play.World.Graphics.QualityIndex);
            play.Click("Voltar");
            Assert.True(play.Shows("Jogar"), "the menu did not come back after the settings");
        }

        using CityPlay restarted = CityPlay.Open(MenuScene.Name, optionsPath: OptionsPath);
        PlayerOptions options = restarted.World.Services.Options;
        // The volume is rounded because a click on the slider need not land on exactly a quarter.
        Assert.Equal((0.25f, true, (1600, 900), 18), (MathF.Round(options.MusicVolume, 2), options.Fullscreen, options.WindowSize, options.CitySize));
        Assert.Equal(0, restarted.World.Graphics.QualityIndex);
        restarted.Click("Configurações");
        Assert.True(restarted.Shows("1600 × 900") && restarted.Shows("Ligada"), "the page does not show the options read at start");
        Assert.Equal(UiStyle.ToggleOn, restarted.ButtonLabelled("Baixo").Color);
        Assert.Equal(UiStyle.ToggleOn, restarted.ButtonLabelled("18 × 18").Color);
        Assert.Equal(UiStyle.ToggleOff, restarted.ButtonLabelled("6 × 6").Color);
        Assert.Empty(restarted.Test.Errors);
    }

    [Fact]
    public void ACitySizeChosenWhileDrivingLeavesTheCityInPlayAndOpensWithTheNextCity()
    {
        using CityPlay play = CityPlay.OpenCity(trafficVehicles: 0, optionsPath: OptionsPath);
        play.Press("escape");
        play.Click("Configurações");
        Assert.Equal(UiStyle.ToggleOn, play.ButtonLabelled("6 × 6").Color);
        play.Click("12 × 12");
        play.Frame();
        Assert.Equal(UiStyle.ToggleOn, play.ButtonLabelled("12 × 12").Color);
        // The page already marks 12 × 12, but the open city keeps its 36 blocks; the new size
        // counts only when a city is next built.
        Assert.Equal(6 * 6, Blocks(play));

        play.Click("Voltar");
        play.Click("Menu principal");
        play.FramesUntil(() => play.World.Scenes.CurrentScene == MenuScene.Name, 60, "the main menu");
        play.Click("Jogar");
        play.FramesUntil(() => play.World.Scenes.CurrentScene == CidadeScene.Name, 3000, "the city to open again");

        // The reopened city has 144 blocks.
        Assert.Equal(12 * 12, Blocks(play));
        Assert.Contains("\"CitySize\": 12", File.ReadAllText(OptionsPath));
        Assert.Empty(play.Test.Errors);
    }

    [Fact]
    public void ADamagedOptionsFileStartsTheGameWithTheDefaultsAndOneLineSayingSo()
    {
        // The text breaks off after a readable volume of 0.3. The default of 1 expected below
        // shows that nothing is kept from a file that fails to parse.
        File.WriteAllText(OptionsPath, "{\"MasterVolume\": 0.3, \"Quality\": ");

        using CityPlay play = CityPlay.Open(MenuScene.Name, optionsPath: OptionsPath);

        Assert.Equal(2, play.World.Graphics.QualityIndex);
        Assert.Equal(1f, play.World.Services.Options.MasterVolume);
        Assert.Single(play.Test.Errors, e => e.Contains(PlayerOptions.FileName));
        Assert.Equal(UiStyle.ToggleOn, play.ButtonLabelled("Alto").Color);
    }

    [Fact]
    public void TheTrafficDensityScalesTheCitysTrafficWhenItOpens()
    {
        // Only the density is given. Half of the 40 vehicles asked for leaves 20.
        File.WriteAllText(OptionsPath, "{\"TrafficDensity\": 0.5}");

        using CityPlay play = CityPlay.OpenCity(trafficVehicles: 40, optionsPath: OptionsPath);

        Assert.Equal(20, play.TrafficCount);
    }

    [Fact]
    public void TheCameraSensitivityScalesBothTheMouseAndTheStickLook()
    {
        using CityPlay play = CityPlay.StartDriving();
        // Both rates are read before the option changes, so doubling it has to double each of
        // them.
        ChaseCamera chase = play.World.FindObjectOfType<ChaseCamera>()!;
        (float mouse, float stick) = (chase.LookSensitivity, chase.StickLookRate);

        play.World.Services.Options.CameraSensitivity = 2f;
        // The camera takes up the new value within one frame.
        play.Frame();

        Assert.Equal((mouse * 2f, stick * 2f), (chase.LookSensitivity, chase.StickLookRate));
    }

    /// <summary>
    /// Counts root objects only, so a block's children with a similar name don't raise the number.
    /// </summary>
    private static int Blocks(CityPlay play) =>
        play.World.Objects.Count(o => o.IsLive && o.Transform.Parent == null && o.Name.StartsWith("Quadra", StringComparison.Ordinal));

    /// <summary>
    /// Gives the canvas point at a share of the slider's width, halfway up. A slider 200 wide
    /// starting at X = 100 gives X = 150 for a share of 0.25.
    /// </summary>
    private static System.Numerics.Vector2 SliderPoint(CityPlay play, string name, float share)
    {
        Rect r = play.World.Find(name)!.GetComponent<UiSlider>()!.Rect.CanvasRect;
        return new System.Numerics.Vector2(r.X + r.Width * share, r.Y + r.Height / 2f);
    }
}
