/*
 * Works the garage by its keys and buttons and compares what the player sees with what is kept. A
 * purchase reads as 1 when owned and 0 when not, both in DataGame and in the preferences behind
 * it. The money test follows one label's colour as the sum falls below zero and comes back.
 */
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>What one key could cost the player: B asks before it forgets, and money below zero shows in red.</summary>
[Collection(StaticState.Name)]
public class ForgetPurchasesTests
{
    [Theory]
    [InlineData("Não", true)]
    [InlineData("Sim", false)]
    public void BInTheGarageAsksFirstAndForgetsThePurchasesOnlyOnSim(string answer, bool keptAfter)
    {
        using CityPlay play = CityPlay.OpenCity(trafficVehicles: 0);
        play.Press("e");
        play.Click(">");
        play.Frames(2);
        play.Click("Comprar");
        play.Frames(2);
        Assert.Equal(1f, DataGame.OwnershipFloat(1));

        play.Press("b");
        play.Frames(2);
        Assert.True(play.Shows("Sim") && play.Shows("Não"), "no question after b");
        Assert.Equal("Esquecer todas as compras?", play.World.Find("PerguntaEsquecer")!.Transform.FindChild("Texto")!.SceneObject.GetComponent<UiText>()!.Text);
        // The purchase is still there while the question is open, so the key alone has changed
        // nothing.
        Assert.Equal(1f, DataGame.OwnershipFloat(1));

        play.Click(answer);
        play.Frames(2);
        Assert.False(play.Shows("Sim"), "the question stays after the answer");
        Assert.Equal(keptAfter ? 1f : 0f, DataGame.OwnershipFloat(1));
        // Vehicle 0 stays owned after either answer; forgetting takes away only what was bought
        // beyond it.
        Assert.Equal(1f, DataGame.OwnershipFloat(0));
        // The stored value must agree with the one in memory, for Sim as well as for Não.
        Assert.Equal(keptAfter ? 1f : 0f, play.World.Services.Prefs.GetFloat(DataGame.OwnershipKey(1)));
    }

    [Fact]
    public void MoneyBelowZeroShowsInRedAndGreenAgainAboveIt()
    {
        using CityPlay play = CityPlay.OpenCity(trafficVehicles: 0);
        UiText label = play.World.Find("TextoDinheiro")!.GetComponent<UiText>()!;
        Assert.Equal(MoneyHud.MoneyColor, label.Color);

        play.Press("t");
        Assert.True(CityPlay.Money < 0f);
        Assert.Equal(MoneyHud.DebtColor, label.Color);

        play.Press("e");
        // Exactly zero is the boundary case: it counts as no debt, so the label is back to its
        // usual colour.
        Assert.Equal(0f, CityPlay.Money);
        Assert.Equal(MoneyHud.MoneyColor, label.Color);
    }
}
