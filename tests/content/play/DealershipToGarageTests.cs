using System.Text.RegularExpressions;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>
/// A purchase in the dealership, then "Ir para a cidade": the garage opens where the shared index
/// leaves it, and the panel said how to get from there to the vehicle just bought.
/// </summary>
[Collection(StaticState.Name)]
public class DealershipToGarageTests
{
    public static TheoryData<int, string> Purchases => new()
    {
        // Arrow presses before the purchase (negative: "<"), and the vehicle bought.
        { 0, "Sedã Familiar" },
        { 1, "Perua" },
        { 4, "Minivan" },
        // The longest name.
        { 8, "Clássico Rebaixado" },
        { 14, "Supercarro" },
        // "<" at the first vehicle takes the counter to -1: the index keeps the Sedã's sale view.
        { -1, "Sedã Familiar" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void ThePanelSaysWhichVehicleWaitsAndTheArrowsItNamesReachItInTheGarage(int arrows, string bought)
    {
        using CityPlay play = CityPlay.Open(ConcessionariaScene.Name);
        // R$ 3 000 000: enough for the Supercarro.
        for (int i = 0; i < 3; i++) play.Press("e");
        for (int i = 0; i < Math.Abs(arrows); i++) ClickArrow(play, arrows > 0 ? "Proximo" : "Anterior");
        play.Click("Comprar");
        string[] buyLabels = play.World.Objects
            .Where(o => o.IsLive && o.Name.StartsWith("Comprar", StringComparison.Ordinal) && o.GetComponent<UiButton>() != null)
            .Select(o => o.GetComponent<UiButton>()!.Label).ToArray();
        play.Frames(2);
        string said = PanelText(play);
        List<string> faults = LayoutCheck.Faults(play.World);
        Match how = Regex.Match(said, "aperte \"([<>])\" (\\d+) vez");

        play.Click("Ir para a cidade");
        play.FramesUntil(() => play.World.Scenes.CurrentScene == CidadeScene.Name, 600, "the city");
        play.Frames(3);
        int presses = how.Success ? int.Parse(how.Groups[2].Value) : 0;
        for (int i = 0; i < presses; i++) ClickArrow(play, how.Groups[1].Value == ">" ? "Proximo" : "Anterior");
        play.Frames(2);

        Assert.StartsWith($"Na garagem da cidade, {bought} espera por você:", said);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(how.Success || said.EndsWith("é o primeiro veículo que aparece lá."), said);
        Assert.Equal(bought, play.World.Find("InterfaceGaragem")!.GetComponentsInChildren<UiText>().Single(t => t.SceneObject.Name == "Nome").Text);
        Assert.True(play.Shows("Dirigir"), "the bought vehicle cannot be driven");
        // The buy button of the vehicle bought reads "Comprado" in the frame of the purchase (at the
        // first vehicle's "<" the start view stands instead, without one).
        Assert.Equal(arrows < 0 ? [] : [Purchase.BoughtMessage], buyLabels);
    }

    [Theory]
    [InlineData("browsing")]
    [InlineData("waiting")]
    [InlineData("the start button")]
    public void ThePanelGoesWhenThePlayerBrowsesOrAfterAFewSecondsAndLeavesTheShop(string how)
    {
        using CityPlay play = CityPlay.Open(ConcessionariaScene.Name);
        play.Press("e");
        if (how == "the start button") ClickArrow(play, "Anterior");
        play.Click("Comprar");
        play.Frames(2);
        if (how == "the start button") play.Click("Ver na cidade");
        bool shownAfterwards = Panel(play).ActiveInHierarchy;
        if (how == "browsing") ClickArrow(play, "Proximo");
        else play.Frames((int)(7f / Testing.TestWorld.FrameTime));
        play.Frame();

        Assert.True(shownAfterwards, "the panel never came");
        Assert.False(Panel(play).ActiveInHierarchy, "the panel stays over the shop");
        Assert.True(play.World.Find("Loja")!.ActiveInHierarchy, "the shop is gone");
    }

    [Fact]
    public void VoltarLeadsBackToTheMainMenuTheShopOpensFrom()
    {
        using CityPlay play = CityPlay.Open(ConcessionariaScene.Name);

        play.Click("Voltar");
        play.Frames(2);

        Assert.Equal(MenuScene.Name, play.World.Scenes.CurrentScene);
    }

    private static SceneObject Panel(CityPlay play) =>
        play.World.Objects.Single(o => !o.IsDestroyed && o.GetComponent<VeiculoNaGaragem>() != null);

    private static string PanelText(CityPlay play) => Panel(play).Transform.FindChild("Texto")!.SceneObject.GetComponent<UiText>()!.Text;

    /// <summary>The showroom's own arrow (the dealership's rim carousel has arrows that read the same).</summary>
    private static void ClickArrow(CityPlay play, string name)
    {
        SceneObject arrow = play.World.Objects.First(o => o.IsLive && o.Name == name && o.GetComponent<UiButton>() != null);
        play.ClickAt(arrow.GetComponent<UiButton>()!.Rect.CanvasRect.Center);
        play.Frame();
    }
}
