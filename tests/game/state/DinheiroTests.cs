/*
 * Checks how the Dinheiro component shows, changes, bounds and stores the player's money. The
 * amount lives in the static DataGame.Result, so tests set it directly, run frames, and then read
 * the field, the label or the "Dinheiro" entry in Prefs. Scene builds a world with a label and a
 * Dinheiro component but no DataGame object. The last test does the reverse and loads DataGame
 * alone, to check the bound on stored money.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests;

/// <summary>
/// DataGame is static, so tests that touch it must not overlap. xUnit runs the classes of one
/// collection one after another.
/// </summary>
[Collection(StaticState.Name)]
public class DinheiroTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each theory row also starts from reset
    /// statics.
    /// </summary>
    public DinheiroTests() => StaticState.Reset();

    /// <summary>
    /// Returns an undisposed world, which the caller has to put in a using. The label is created
    /// first because Dinheiro receives it in its configure callback.
    /// </summary>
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
            // Pressed and released before the frame runs, so the press has to count even though
            // the key is already up again.
            t.World.Input.PressKey("t");
            t.World.Input.ReleaseKey("t");
            t.Frame();
            Assert.Equal(-1000000f, DataGame.Result);
            // After the first frame the change is in memory only, and the store still reads 0. The
            // second frame writes it.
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
            // The two keys move the money by a million in opposite directions, so 500 must come
            // out unchanged. The two rewards then give 500 + 2 * 35000 = 70500.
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

    [Theory]
    [InlineData(15_500_000f, "e", 16_000_000f)]
    [InlineData(16_000_000f, "e", 16_000_000f)]
    [InlineData(-15_500_000f, "t", -16_000_000f)]
    [InlineData(1_101_998_336f, "", 16_000_000f)]
    [InlineData(float.PositiveInfinity, "", 16_000_000f)]
    [InlineData(float.NaN, "", 0f)]
    public void MoneyStaysWithinTheBoundThatAFloatHoldsExactly(float start, string key, float stored)
    {
        (TestWorld t, _, UiText label) = Scene();
        using (t)
        {
            DataGame.Result = start;
            if (key.Length > 0) t.World.Input.PressKey(key);
            // Two frames, because a key's change reaches the store one frame after the field. For
            // 15,500,000 and "e", the sum of 16,500,000 is cut to 16,000,000, below 2^24 =
            // 16,777,216, up to which a float holds each whole number.
            t.Frames(2);

            Assert.Equal(stored, t.World.Services.Prefs.GetFloat("Dinheiro"));
            Assert.Equal(stored, DataGame.Result);
            Assert.DoesNotContain(",", label.Text);
        }
    }

    [Fact]
    public void EveryAmountOfTheGameKeepsTheMoneyWholeUpToTheBound()
    {
        // The keys, the reward, the job pays and the showroom prices, in a long random walk that
        // keeps hitting both bounds; a double beside the float says what the money must be.
        float[] amounts = { 1_000_000f, -1_000_000f, 35_000f, 800f, 1_500f, 2_000f, 2_500f, 3_000f, 3_500f, -15_000f, -25_000f, -2_500_000f };
        (TestWorld t, _, _) = Scene();
        using (t)
        {
            // The fixed seed repeats the same walk on each run of a given runtime, so a failing
            // step can be reproduced.
            var random = new Random(13);
            double expected = 0;
            for (int step = 0; step < 20_000; step++)
            {
                // The amounts add up to -2,491,700, so the walk drifts down. Flipping the sign
                // every 2,000 steps sends it toward the other bound.
                float amount = amounts[random.Next(amounts.Length)] * (step / 2_000 % 2 == 0 ? 1 : -1);
                DataGame.Result += amount;
                // Clamped on each step, as the game does per frame; clamping once at the end would
                // give a different sum after a bound is hit.
                expected = Math.Clamp(expected + amount, -DataGame.MaxMoney, DataGame.MaxMoney);
                t.Frame();
                Assert.Equal(expected, (double)DataGame.Result);
            }
            Assert.Equal(expected, (double)t.World.Services.Prefs.GetFloat("Dinheiro"), 0);
        }
    }

    [Fact]
    public void SavedMoneyBeyondTheBoundIsBroughtBackWithOneLine()
    {
        using var t = new TestWorld();
        // Stored before the scene loads, because DataGame takes the money from Prefs when it
        // starts.
        t.World.Services.Prefs.SetFloat("Dinheiro", 1_101_998_336f);
        t.Load("Jogo", w =>
        {
            SceneObject data = w.CreateObject("DATA");
            data.Tag = "DATA";
            data.AddComponent<DataGame>();
        });
        t.Frame();

        Assert.Equal(DataGame.MaxMoney, DataGame.Result);
        // Exactly one log line must name both the stored amount and the bounded one, so a warning
        // repeated per frame would fail.
        Assert.Single(t.Lines, l => l.Contains("1101998336") && l.Contains("R$ 16.000.000"));
    }
}
