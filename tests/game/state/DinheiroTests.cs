using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests;

[Collection(StaticState.Name)]
public class DinheiroTests
{
    public DinheiroTests() => StaticState.Reset();

    private static (TestWorld, Dinheiro, UiText) Scene()
    {
        var t = new TestWorld();
        Dinheiro? money = null;
        UiText? label = null;
        t.Load("Jogo", w =>
        {
            label = w.CreateObject("Label").AddComponent<UiText>();
            money = w.CreateObject("Money").AddComponent<Dinheiro>(d => d.MoneyUI = label);
        });
        return (t, money!, label!);
    }

    [Theory]
    [InlineData(35000f, "R$ 35.000")]
    [InlineData(1234.6f, "R$ 1.235")]
    [InlineData(-1000000f, "-R$ 1.000.000")]
    [InlineData(0f, "R$ 0")]
    public void LabelShowsTheMoneyInTheCurrencyFormatWithoutDecimals(float money, string expected)
    {
        (TestWorld t, _, UiText label) = Scene();
        using (t)
        {
            DataGame.Result = money;
            t.Frame();
            Assert.Equal(expected, label.Text);
        }
    }

    [Fact]
    public void KeyChangesReachTheStoreOneFrameLater()
    {
        (TestWorld t, _, _) = Scene();
        using (t)
        {
            t.World.Input.PressKey("t");
            t.World.Input.ReleaseKey("t");
            t.Frame();
            Assert.Equal(-1000000f, DataGame.Result);
            Assert.Equal(0f, t.World.Services.Prefs.GetFloat("Dinheiro"));
            t.Frame();
            Assert.Equal(-1000000f, t.World.Services.Prefs.GetFloat("Dinheiro"));
        }
    }

    [Fact]
    public void BothKeysInOneFrameCancelAndTwoRewardsAddTwice()
    {
        (TestWorld t, Dinheiro money, _) = Scene();
        using (t)
        {
            DataGame.Result = 500f;
            t.World.Input.PressKey("e");
            t.World.Input.PressKey("t");
            t.Frame();
            Assert.Equal(500f, DataGame.Result);

            money.DINHEIROPOW();
            money.DINHEIROPOW();
            Assert.Equal(70500f, DataGame.Result);
        }
    }
}
