/*
 * Checks the LOAD script's loading screen in its two modes: TempoFixo, which switches after a set
 * time, and Carregamento, which follows the real load. The constructor registers the target scene,
 * ShowScreen registers and opens the screen with the mode under test, and Frames moves the clock
 * in quarter-second steps. The tests then read the label, the bar and the current scene. Since
 * ShowScreen already runs one frame, a fresh world's clock stands at 0.25 s when a test's own
 * frames begin.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Flow;

public sealed class LoadingScreenTests : IDisposable
{
    private const string Screen = "Carregamento";
    private const string Target = "Cidade";
    private const string Designed = "Carregando";

    // A quarter second is exact in binary, so clock readings such as 2.5 s come out exact.
    private const float Step = 0.25f;

    private readonly TestWorld _world = new();
    private UiText? _label;
    private UiImage? _bar;

    public LoadingScreenTests() => _world.World.Scenes.Register(Target, CityInFivePieces);

    public void Dispose() => _world.Dispose();

    private World World => _world.World;

    // Frames of the screen (the first one starts it at 0.5 s on the clock), the label then.
    [Theory]
    [InlineData(1, "Carregando 10%")]
    [InlineData(9, "Carregando 50%")]
    [InlineData(19, "Carregando 100%")]
    public void InFixedTimeTheBarFollowsTheGameClock(int frames, string label)
    {
        // The share shown is the game clock over the default five seconds, not the time since the
        // screen started: 1 frame reads 0.5 s and gives 10%, 9 read 2.5 s and give 50%, 19 read 5
        // s and give 100%. The switch is counted from the start at 0.5 s, so at 5 s the screen is
        // still there.
        ShowScreen(LOAD.TipoCarreg.TempoFixo, Target);

        Frames(frames);

        Assert.Equal(Screen, World.Scenes.CurrentScene);
        Assert.Equal(label, _label!.Text);
        Assert.Equal(ImageType.Filled, _bar!.Type);
        Assert.Equal(FillMethod.Horizontal, _bar.FillMethod);
        Assert.Equal(0, _bar.FillOrigin);
        // The expected fill comes from the label itself, so "Carregando 50%" asks for 0.5.
        Assert.Equal(int.Parse(label.Split(' ')[1].TrimEnd('%')) / 100f, _bar.FillAmount);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(10f, 2f)]
    public void InFixedTimeTheSwitchComesThatManySecondsAfterTheScreenStarts(float shownAfter, float seconds)
    {
        // Ten seconds are 40 frames. They put the clock past the two seconds of the second row
        // before the screen opens, so its bar is full from the start, yet the switch still takes
        // the full two seconds.
        Frames((int)(shownAfter / Step));
        ShowScreen(LOAD.TipoCarreg.TempoFixo, Target, seconds);
        Frames(1);
        // Read after the screen's first frame, the moment from which the script counts its
        // seconds. The loop below gives up ten seconds later, so a switch that never comes fails
        // the test instead of hanging it.
        float started = World.Time.Time;
        bool fullFromTheStart = _bar!.FillAmount == 1f;

        while (World.Scenes.CurrentScene == Screen && World.Time.Time < started + 10f) Frames(1);

        Assert.Equal(Target, World.Scenes.CurrentScene);
        Assert.Equal(seconds, World.Time.Time - started);
        Assert.Equal(shownAfter > seconds, fullFromTheStart);
    }

    [Fact]
    public void AFixedTimeOfZeroShowsAFullBarAndSwitchesAtOnce()
    {
        ShowScreen(LOAD.TipoCarreg.TempoFixo, Target, seconds: 0f);

        // Even with zero seconds the screen gets one frame with a full bar, and the switch is seen
        // in the next.
        Frames(1);
        Assert.Equal("Carregando 100%", _label!.Text);
        Assert.Equal(1f, _bar!.FillAmount);

        Frames(1);
        Assert.Equal(Target, World.Scenes.CurrentScene);
    }

    [Fact]
    public void WhileLoadingTheBarShowsTheLoadSProgressAndStopsShortOfFull()
    {
        ShowScreen(LOAD.TipoCarreg.Carregamento, Target);
        var shown = new List<int>();

        while (World.Scenes.CurrentScene == Screen && shown.Count < 20)
        {
            Frames(1);
            // Once the scene has changed, the label belongs to a screen that is gone, so its text
            // is no longer progress.
            if (World.Scenes.CurrentScene != Screen) break;
            int percent = int.Parse(_label!.Text.Split(' ')[1].TrimEnd('%'));
            Assert.Equal(percent / 100f, _bar!.FillAmount);
            shown.Add(percent);
        }

        Assert.Equal(Target, World.Scenes.CurrentScene);
        // Rua4 is the last piece the target creates, so finding it proves that the load ran to its
        // end.
        Assert.NotNull(World.Find("Rua4"));
        Assert.True(shown.Count >= 4, $"progress shown over {shown.Count} frames");
        // Equal to its own sorted copy, so the progress never goes back; repeated values are
        // allowed.
        Assert.Equal(shown.Order(), shown);
        Assert.True(shown.Distinct().Count() >= 4, string.Join(", ", shown));
        Assert.InRange(shown[^1], 1, 99);
    }

    [Theory]
    [InlineData(LOAD.TipoCarreg.Carregamento)]
    [InlineData(LOAD.TipoCarreg.TempoFixo)]
    public void WithoutALabelAndABarTheScreenStillLoadsTheScene(LOAD.TipoCarreg mode)
    {
        ShowScreen(mode, Target, seconds: 1f, withWidgets: false);

        // The ten frames cover 2.5 s. The fixed mode starts at 0.5 s and needs one second more, so
        // it is done at 1.5 s.
        Frames(10);

        Assert.Equal(Target, World.Scenes.CurrentScene);
        Assert.Empty(_world.Errors);
    }

    // Mode, scene name, label after ten seconds, whether an error line is expected.
    [Theory]
    [InlineData(LOAD.TipoCarreg.Carregamento, "Nenhuma", "Carregando 0%", true)]
    [InlineData(LOAD.TipoCarreg.TempoFixo, "Nenhuma", "Carregando 100%", true)]
    [InlineData((LOAD.TipoCarreg)2, Target, "Carregando 0%", false)]
    public void AnUnknownSceneOrModeLeavesTheScreenInPlace(LOAD.TipoCarreg mode, string scene, string label, bool error)
    {
        ShowScreen(mode, scene, seconds: 2f);

        // Forty frames are ten seconds, five times the fixed time, so a late switch would be
        // noticed.
        Frames(40);

        Assert.Equal(Screen, World.Scenes.CurrentScene);
        Assert.Equal(label, _label!.Text);
        Assert.Equal(error, _world.Errors.Any(e => e.Contains("Nenhuma")));
    }

    [Fact]
    public void ALabelWithoutDesignedTextShowsTheBlankTheNumberAndTheSign()
    {
        ShowScreen(LOAD.TipoCarreg.Carregamento, Target, designed: "");

        Frames(1);

        // The label is the designed text, a blank, the number and the sign, so an empty design
        // leaves the blank in front.
        Assert.Equal(" 0%", _label!.Text);
    }

    /// <summary>
    /// Creates one object per step and reports 0.2, 0.4 and so on up to 1. As an iterator it runs
    /// only as far as the loader asks, which lets the load spread over several frames.
    /// </summary>
    private static IEnumerable<float> CityInFivePieces(World world)
    {
        for (int piece = 0; piece < 5; piece++)
        {
            world.CreateObject("Rua" + piece);
            yield return (piece + 1) / 5f;
        }
    }

    private void ShowScreen(LOAD.TipoCarreg mode, string scene, float seconds = 5f, bool withWidgets = true, string designed = Designed)
    {
        // Cleared first, so that a screen without widgets hands null to the script rather than
        // objects of an earlier screen.
        _label = null;
        _bar = null;
        World.Scenes.Register(Screen, world =>
        {
            if (withWidgets)
            {
                // The widgets are created before the script, whose setup below copies both fields.
                _label = world.CreateObject("Progresso").AddComponent<UiText>(t => t.Text = designed);
                _bar = world.CreateObject("Barra").AddComponent<UiImage>();
            }
            world.CreateObject("Tela").AddComponent<LOAD>(load =>
            {
                load.cenaACarregar = scene;
                load.TipoDeCarregamento = mode;
                load.TempoFixoSeg = seconds;
                load.barraDeCarregamento = _bar;
                load.TextoProgresso = _label;
            });
            return new[] { 1f };
        });
        World.Scenes.LoadScene(Screen);
        // This frame brings the screen in; the script itself starts in the frame after it.
        Frames(1);
    }

    private void Frames(int count) => World.RunFrames(count, Step);
}
