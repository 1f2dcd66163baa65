using CityDrive.Game.Tests;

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
        void Check(string state) => faults.AddRange(LayoutCheck.Faults(play.World).Select(f => $"{state}: {f}"));

        Check("garage");
        play.Click("Dirigir");
        Check("driving");
        play.Press(Minimapa.CityKey);
        Check("whole-city map");
        play.Click("Música");
        Check("music opened over the whole-city map");
        play.Press(Minimapa.CityKey);
        Check("whole-city map opened over music");
        play.Press(Minimapa.CityKey);
        play.Click("Acessórios");
        Check("accessories toggled");
        play.Click("Acessórios");
        play.Click("Trabalhos");
        Check("jobs open");
        play.Click("Correios");
        Check("a job under way");
        play.Press(Minimapa.CityKey);
        Check("the job's message over the whole-city map");
        play.Press(Minimapa.CityKey);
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
}
