/*
 * Puts the interface into one state after another and lets LayoutCheck.Faults list what overlaps,
 * leaves the canvas or does not fit its text. The two long tests carry on in one session, so each
 * click starts from the state the previous ones left, and they assert once at the end. The last
 * two tests turn to the check itself, with small canvases whose faults are known beforehand.
 */
using System.Numerics;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Play;

/// <summary>The city's interface in each state a player can put it in, read by the layout check.</summary>
[Collection(StaticState.Name)]
public class InterfaceLayoutTests
{
    [Fact]
    public void TheGarageAndEveryStateOfTheDrivingInterfaceAreLaidOutClearOfEachOtherAndTheBanner()
    {
        using CityPlay play = CityPlay.OpenCity();
        var faults = new List<string>();
        // Only collects, with the state's name in front of each fault, so one run reports the
        // faults of every state instead of stopping at the first.
        void Check(string state) => faults.AddRange(LayoutCheck.Faults(play.World).Select(f => $"{state}: {f}"));

        Check("garage");
        play.Click("Dirigir");
        Check("driving");
        play.Press(Minimapa.CityKey);
        Check("whole-city map");
        play.Click("Música");
        Check("music opened over the whole-city map");
        // CityKey is a toggle, so this press opens the map, as the state's name says, only if
        // opening the music panel had closed it. The press after the check closes it again.
        play.Press(Minimapa.CityKey);
        Check("whole-city map opened over music");
        play.Press(Minimapa.CityKey);
        play.Click("Acessórios");
        Check("accessories toggled");
        // This second click undoes the toggle before the jobs panel is opened.
        play.Click("Acessórios");
        play.Click("Trabalhos");
        Check("jobs open");
        play.Click("Correios");
        Check("a job under way");
        play.Press(Minimapa.CityKey);
        Check("the job's message over the whole-city map");
        play.Press(Minimapa.CityKey);
        // Taking a job has closed the panel, so this click opens it again, now with a job running.
        play.Click("Trabalhos");
        Check("jobs open during a job");
        play.Click("Trabalhos");
        play.Click("Música");
        Check("music open");
        play.Click("Skin");
        Check("skin open");
        play.Press("escape");
        Check("pause menu");
        play.Click("Configurações");
        Check("settings");
        // The buttons of the other pages are on the pause menu, so each page has to be left before
        // the next can be opened.
        play.Click("Voltar");
        play.Click("Controles");
        Check("controls");
        play.Click("Voltar");
        play.Click("Estatísticas");
        Check("statistics");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheMainMenuAndItsSettingsAndControlsPagesAreLaidOutClearOfEachOtherAndTheBanner()
    {
        using CityPlay play = CityPlay.Open(MenuScene.Name);
        var faults = new List<string>();
        void Check(string state) => faults.AddRange(LayoutCheck.Faults(play.World).Select(f => $"{state}: {f}"));

        Check("main menu");
        play.Click("Configurações");
        Check("settings");
        play.Click("Voltar");
        play.Click("Controles");
        Check("controls");
        play.Click("Voltar");
        play.Click("Estatísticas");
        Check("statistics");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(MenuScene.Name)]
    [InlineData(ConcessionariaScene.Name)]
    [InlineData(LoadingScreen.CityLoadingScene)]
    public void EveryOtherSceneIsLaidOutClearOfItselfAndTheBanner(string scene)
    {
        using CityPlay play = CityPlay.Open(scene);
        List<string> faults = LayoutCheck.Faults(play.World);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A button needs its text's width plus LabelMargin at both ends, 8 in all, and may exceed its
    /// own width by 0.5. At 88 wide, a text over 80.5 is a fault; at 124 wide, the limit is 116.5.
    /// </summary>
    [Theory]
    [InlineData("Porta-malas", 18f, 88f, true)]
    [InlineData("Porta-malas", 16f, 124f, false)]
    [InlineData("Hidráulica", 16f, 85f, true)]
    [InlineData("Sair", 26f, 320f, false)]
    public void TheCheckFindsAButtonLabelWiderThanItsButton(string label, float fontSize, float width, bool overflows)
    {
        using var t = new TestWorld();
        t.Load("Rotulos", w =>
        {
            SceneObject canvas = UiFactory.Canvas(w);
            UiFactory.Button(w, canvas, "Botao", label, UiFactory.Center, Vector2.Zero, new Vector2(width, 40), ButtonRole.Secondary, fontSize);
        });

        List<string> faults = LayoutCheck.Faults(t.World);

        // Both fragments are needed: the quoted label picks the button and the phrase picks the
        // kind of fault. They follow the wording of LayoutCheck's messages and must change with
        // it.
        Assert.Equal(overflows, faults.Any(f => f.Contains($"\"{label}\"") && f.Contains("for its text")));
    }

    [Fact]
    public void TheCheckMeasuresTheWidestLineOfALabel()
    {
        using var t = new TestWorld();
        t.Load("Rotulos", w =>
        {
            SceneObject canvas = UiFactory.Canvas(w);
            // The two labels are 60 high and 200 apart, so no overlap adds a fault of its own. The
            // first fits line by line; the second has a short first line and a second line too
            // wide for 200, so measuring the first line alone would miss it.
            UiFactory.Text(w, canvas, "Curto", "Um\nDois", UiFactory.Top, new Vector2(0, 100), new Vector2(60, 60), UiStyle.BodyText);
            UiFactory.Text(w, canvas, "Longo", "Um\nNenhum arquivo de áudio carregado", UiFactory.Top, new Vector2(0, 300), new Vector2(200, 60), UiStyle.BodyText);
        });

        List<string> faults = LayoutCheck.Faults(t.World);

        // Single also proves that the short label raised no fault. The name followed by "at" is
        // how a fault describes the widget's object.
        Assert.Contains("Longo at", Assert.Single(faults));
    }
}
