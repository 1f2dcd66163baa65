/*
 * Checks the showroom in which a click counter picks a vehicle slot and SelectionCar draws the
 * view for DataGame.SelectionIndexCar. A slot's sale view has the even index 2 × slot and its
 * start view the odd index after it; buying moves from the first to the second, and the start
 * button works from there. While the counter is in range it sets the index again on each frame, so
 * tests that choose their own index go through OutsideTheCounter. The counter, money, ownership
 * and index are static, which is why the constructor resets them before a scene is loaded.
 */
using CityDrive.Testing;
using static CityDrive.Game.Tests.Showroom.SceneParts;

namespace CityDrive.Game.Tests.Showroom;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the static game state needs: two
/// tests at once would overwrite each other's money and index.
/// </summary>
[Collection(StaticState.Name)]
public sealed class CounterShowroomTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so the reset runs before each row of a
    /// theory as well.
    /// </summary>
    public CounterShowroomTests() => StaticState.Reset();

    public void Dispose() => _world.Dispose();

    // Slot, sale view, buy button shown, price label, next button shown (QuantidadeVeiculos is 30).
    public static TheoryData<int, int, int, string, bool> SaleViews => new()
    {
        { 1, 2, 1, "1000,5", true },
        { 2, 4, 2, "2000,5", true },
        { 3, 6, 3, "3000,5", true },
        { 4, 8, 4, "4000,5", true },
        { 5, 10, 5, "5000,5", true },
        { 6, 12, 6, "6000,5", true },
        { 7, 14, 7, "7000,5", true },
        { 8, 16, 8, "8000,5", true },
        { 9, 18, 9, "9000,5", true },
        { 10, 20, 10, "10000,5", true },
        { 11, 22, 11, "11000,5", true },
        { 12, 24, 12, "12000,5", true },
        { 13, 26, 13, "13000,5", true },
        { 14, 28, 14, "14000,5", true },
        { 15, 30, 14, "15000,5", false },
    };

    [Theory, MemberData(nameof(SaleViews))]
    public void TheCounterSelectsTheSaleViewOfItsSlot(int slot, int saleView, int buyButton, string price, bool nextShown)
    {
        // Clicks count from 0 and slots from 1: slot 4 is clicks 3, which gives sale view 8.
        ButtonClickSelecionCar.clicks = slot - 1;
        CounterShowroom shop = CounterShowroom.Load(_world);
        // Hidden before the first frame, so that the later check can tell whether a sale view
        // switches it on.
        shop.StartObject.SetActive(false);

        _world.Frame();

        Assert.Equal(saleView, DataGame.SelectionIndexCar);
        Assert.Equal(new[] { saleView }, Shown(shop.Models));
        // Button 15 stays active in the sale views, so only buttons 0 to 14 tell which one the
        // view chose. Slot 15 shows button 14, the same as slot 14.
        Assert.Equal(new[] { buyButton }, Shown(shop.BuyButtons.Take(15)));
        Assert.True(shop.BuyButtons[15].ActiveSelf, "buy button 15 is only ever hidden by the start view of slot 15");
        Assert.Equal(price, shop.PriceLabel.Text);
        Assert.False(shop.StartObject.ActiveSelf, "sale views leave the start button alone");
        Assert.True(shop.Previous.ActiveSelf);
        Assert.Equal(nextShown, shop.Next.ActiveSelf);
        Assert.Contains(saleView.ToString(), _world.Lines);
    }

    // One row per purchase: the slot it sells, the vehicle whose ownership it sets, the slot's
    // start view, the not-enough-money entry it shows and the scene vehicle its start view starts.
    private static readonly (string Purchase, int Slot, int Vehicle, int StartView, int NotEnoughMoney, int SceneVehicle)[] SlotTable =
    {
        ("ComprarVeiculo2", 1, 2, 3, 1, 0),
        ("ComprarVeiculo3", 2, 3, 5, 2, 1),
        ("ComprarVeiculo4", 3, 4, 7, 3, 2),
        ("ComprarVeiculo5", 4, 5, 9, 4, 3),
        ("ComprarVeiculo6", 5, 6, 11, 5, 4),
        ("ComprarVeiculo7", 6, 7, 13, 6, 5),
        ("ComprarVeiculo8", 7, 8, 15, 7, 6),
        ("ComprarVeiculo9", 8, 9, 17, 8, 7),
        ("ComprarVeiculo10", 9, 10, 19, 9, 8),
        ("ComprarVeiculo11", 10, 11, 21, 10, 9),
        ("ComprarVeiculo12", 11, 12, 23, 11, 10),
        ("ComprarVeiculo13", 12, 13, 25, 11, 11),
        ("ComprarVeiculo14", 13, 14, 27, 12, 12),
        ("ComprarVeiculo15", 15, 15, 31, 13, 14),
    };

    /// <summary>
    /// Picks the columns of SlotTable that the purchase tests take. The order of the arguments must
    /// match the parameters of those tests, since several are plain ints and a swap would still
    /// compile.
    /// </summary>
    public static TheoryData<string, int, int, int, int> PurchasesAndStarts
    {
        get
        {
            var data = new TheoryData<string, int, int, int, int>();
            foreach (var row in SlotTable) data.Add(row.Purchase, row.Slot, row.Vehicle, row.StartView, row.SceneVehicle);
            return data;
        }
    }

    public static TheoryData<string, int, int, int> PurchasesShortOfMoney
    {
        get
        {
            var data = new TheoryData<string, int, int, int>();
            foreach (var row in SlotTable) data.Add(row.Purchase, row.Slot, row.Vehicle, row.NotEnoughMoney);
            return data;
        }
    }

    [Theory, MemberData(nameof(PurchasesAndStarts))]
    public void PayingExactlyThePriceBuysTheVehicleAndItsStartViewStartsTheDrive(
        string purchase, int slot, int vehicle, int startView, int sceneVehicle)
    {
        CounterShowroom shop = OutsideTheCounter(saleView: 2 * slot);
        // Exactly the price, so the test fails if the purchase asks for more money than the
        // vehicle costs.
        DataGame.Result = CounterShowroom.PriceOf(slot);

        shop.Buy(purchase);

        Assert.Equal(0f, DataGame.Result);
        Assert.Equal(startView, DataGame.SelectionIndexCar);
        // Goes through all indexes from 0 to 30, so a purchase that also sets a neighbouring
        // vehicle's ownership is caught. For ComprarVeiculo2 the sum is 1 at index 2 alone,
        // although the slot is 1.
        for (int n = 0; n <= 30; n++) Assert.Equal(n == vehicle ? 1f : 0f, DataGame.OwnershipFloat(n));
        Assert.Empty(Shown(shop.NotEnoughMoney));

        // The purchase changes the index at once, but the objects follow when the next frame draws
        // the start view. The index survives that frame because the counter is out of range.
        _world.Frame();
        Assert.Equal(startView, DataGame.SelectionIndexCar);
        Assert.True(shop.StartObject.ActiveSelf);
        Assert.False(shop.BuyButtons[slot].ActiveSelf);

        shop.StartButton.Click();
        Assert.False(shop.Loading.ActiveSelf);
        Assert.Equal(new[] { sceneVehicle }, Shown(shop.SceneVehicles));
        Assert.True(shop.Ready.ActiveSelf);
    }

    [Theory, MemberData(nameof(PurchasesShortOfMoney))]
    public void ShortMoneyShowsTheSlotSNotEnoughMoneyObjectAndChangesNothing(
        string purchase, int slot, int vehicle, int notEnoughMoney)
    {
        CounterShowroom shop = OutsideTheCounter(saleView: 2 * slot);
        float money = CounterShowroom.PriceOf(slot) - 1f;
        DataGame.Result = money;

        shop.Buy(purchase);

        Assert.Equal(new[] { notEnoughMoney }, Shown(shop.NotEnoughMoney));
        Assert.Equal(money, DataGame.Result);
        Assert.Equal(0f, DataGame.OwnershipFloat(vehicle));
        Assert.Equal(2 * slot, DataGame.SelectionIndexCar);
    }

    [Theory, MemberData(nameof(PurchasesAndStarts))]
    public void AnOwnedVehicleIsNotChargedAgainAndItsStartViewOpens(
        string purchase, int slot, int vehicle, int startView, int sceneVehicle)
    {
        CounterShowroom shop = OutsideTheCounter(saleView: 2 * slot);
        // OwnershipFloat returns a reference, so this assignment writes the vehicle's own static
        // field.
        DataGame.OwnershipFloat(vehicle) = 1f;
        float money = CounterShowroom.PriceOf(slot);
        DataGame.Result = money;

        shop.Buy(purchase);
        Assert.Equal(money, DataGame.Result);
        Assert.Equal(startView, DataGame.SelectionIndexCar);

        // Even without the money to buy it, the owner gets to the start view.
        DataGame.Result = 0f;
        // The first purchase left the index on the start view. It goes back to the sale view so
        // that the second call has to move it again.
        DataGame.SelectionIndexCar = 2 * slot;
        shop.Buy(purchase);
        Assert.Equal(0f, DataGame.Result);
        Assert.Equal(startView, DataGame.SelectionIndexCar);
        Assert.Empty(Shown(shop.NotEnoughMoney));

        shop.StartButton.Click();
        Assert.Equal(new[] { sceneVehicle }, Shown(shop.SceneVehicles));
    }

    /// <summary>
    /// The even rows are sale views or zero. 1 and 33 are the odd numbers just outside 3 and 31,
    /// the first and last start views in SlotTable.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(30)]
    [InlineData(33)]
    public void StartingDoesNothingOutsideTheStartViewsOfTheSlots(int index)
    {
        CounterShowroom shop = OutsideTheCounter(saleView: 3);

        // No frame runs between this change and the click, so the button has to judge the index at
        // the moment it is pressed, not the view drawn earlier.
        DataGame.SelectionIndexCar = index;
        shop.StartButton.Click();

        Assert.True(shop.Loading.ActiveSelf);
        Assert.Empty(Shown(shop.SceneVehicles));
        Assert.False(shop.Ready.ActiveSelf);
    }

    [Fact]
    public void TheCounterSelectsAgainOnlyOnceItIsBackInRange()
    {
        CounterShowroom shop = CounterShowroom.Load(_world);
        _world.Frame();
        Assert.Equal(2, DataGame.SelectionIndexCar);

        // Takes the counter from 0 to -1, below its range. The index keeps its last value, 2,
        // instead of being cleared.
        shop.Counter.ClickMenos();
        _world.Frame();
        Assert.Equal(-1, ButtonClickSelecionCar.clicks);
        Assert.Equal(2, DataGame.SelectionIndexCar);

        // With the counter out of range nothing overwrites the step, so slot 1's start view 3
        // stays through the next frame.
        shop.Car.Proximo();
        _world.Frame();
        Assert.Equal(3, DataGame.SelectionIndexCar);
        Assert.True(shop.StartObject.ActiveSelf);
        Assert.False(shop.BuyButtons[1].ActiveSelf);

        // Back at 0 the counter selects again and replaces the 3 with sale view 2.
        shop.Counter.Click();
        _world.Frame();
        Assert.Equal(2, DataGame.SelectionIndexCar);
        Assert.Equal(new[] { 1 }, Shown(shop.BuyButtons.Take(15)));

        // All 14 clicks fall between two frames, so the next frame sees just the final count: 14
        // gives 2 × (14 + 1) = 30, the view without a next button.
        for (int i = 0; i < 14; i++) shop.Counter.Click();
        _world.Frame();
        Assert.Equal(14, ButtonClickSelecionCar.clicks);
        Assert.Equal(30, DataGame.SelectionIndexCar);
        Assert.False(shop.Next.ActiveSelf);
    }

    [Fact]
    public void WhileTheCounterCountsAPurchaseShowsTheSaleViewAgainNextFrame()
    {
        // Clicks 3 is slot 4, whose sale view is 8. Buying moves the index to 9, and the next
        // frame sets it back to 8 because the counter is still in range; the money stays spent.
        ButtonClickSelecionCar.clicks = 3;
        CounterShowroom shop = CounterShowroom.Load(_world);
        _world.Frame();
        DataGame.Result = 10000f;

        shop.Car.ComprarVeiculo5();
        Assert.Equal(9, DataGame.SelectionIndexCar);
        Assert.Equal(10000f - CounterShowroom.PriceOf(4), DataGame.Result);

        _world.Frame();
        Assert.Equal(8, DataGame.SelectionIndexCar);
        Assert.Equal(new[] { 4 }, Shown(shop.BuyButtons.Take(15)));
        Assert.Equal("4000,5", shop.PriceLabel.Text);

        // The index is a sale view again, so the start button does nothing even though the vehicle
        // has just been bought.
        shop.StartButton.Click();
        Assert.Empty(Shown(shop.SceneVehicles));
    }

    [Fact]
    public void IndexZeroHidesThePreviousButtonAndDrawsNoView()
    {
        CounterShowroom shop = OutsideTheCounter(saleView: 2);
        // A text no view would write, so finding it afterwards proves that index 0 left the label
        // alone. The model does change to 0, while buy button 1 remains from view 2.
        shop.PriceLabel.Text = "antes";

        shop.Car.Anterior();
        shop.Car.Anterior();
        _world.Frame();

        Assert.Equal(0, DataGame.SelectionIndexCar);
        Assert.False(shop.Previous.ActiveSelf);
        Assert.Equal(new[] { 0 }, Shown(shop.Models));
        Assert.Equal("antes", shop.PriceLabel.Text);
        Assert.Equal(new[] { 1 }, Shown(shop.BuyButtons.Take(15)));
    }

    [Fact]
    public void AnIndexBeyondTheModelsFailsEachFrameAfterStoringOwnership()
    {
        CounterShowroom shop = OutsideTheCounter(saleView: 2);
        DataGame.SelectionIndexCar = 40;
        DataGame.Carro4Float = 1f;

        _world.Frames(2);

        // One error for each of the two frames: the failure does not stop the component from
        // running again. The ownership values reach the store all the same, under two keys,
        // because they are written before the model is looked up.
        Assert.Equal(2, _world.Errors.Count(e => e.Contains(nameof(SelectionCar))));
        Assert.Equal(1f, _world.World.Services.Prefs.GetFloat("CarroLLB4"));
        Assert.Equal(1f, _world.World.Services.Prefs.GetFloat("Carro4"));
        Assert.Equal(new[] { 1 }, Shown(shop.BuyButtons.Take(15)));
    }

    [Fact]
    public void OwnedVehiclesGetTheirMarkerForTheRestOfTheProcess()
    {
        CounterShowroom.Load(_world);
        DataGame.Carro5Float = 1f;
        // Half a unit is not ownership, so vehicle 15 must stay unmarked.
        DataGame.Carro15Float = 0.5f;

        _world.Frame();
        // The marker was set on the frame before and is not taken back when the ownership value
        // drops to 0.
        DataGame.Carro5Float = 0f;
        _world.Frame();

        Assert.True(DataGame.Carro5);
        Assert.False(DataGame.Carro15);
        Assert.Equal(new[] { 5 }, Enumerable.Range(0, 31).Where(n => DataGame.OwnedMarker(n)).ToArray());
    }

    /// <summary>A running showroom with the counter below its range, so the index stays where the test puts it.</summary>
    private CounterShowroom OutsideTheCounter(int saleView)
    {
        // Counter and index are both set before the load, so the first frame already draws the
        // requested view. A counter of 0 or more would replace the index on that frame.
        ButtonClickSelecionCar.clicks = -1;
        DataGame.SelectionIndexCar = saleView;
        CounterShowroom shop = CounterShowroom.Load(_world);
        _world.Frame();
        return shop;
    }
}
