/*
 * Checks the showroom where DataGame.SelectionIndexCar is the vehicle number itself, 0 to 15, and
 * one method, Comprar1, buys the current vehicle. Each frame draws the model and price and stores
 * ownership, while the buy and start images catch up one frame later, so tests that look at the
 * images run two frames. AtVehicle loads the showroom at a given vehicle with a single frame.
 * Money, index and ownership are static and are reset by the constructor before each test case.
 */
using CityDrive.Testing;
using static CityDrive.Game.Tests.Showroom.SceneParts;

namespace CityDrive.Game.Tests.Showroom;

[Collection(StaticState.Name)]
public sealed class PriceListShowroomTests : IDisposable
{
    private readonly TestWorld _world = new();

    public PriceListShowroomTests() => StaticState.Reset();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AFreshShowroomOwnsVehicle0AndShowsItsStartImageFromTheSecondFrame()
    {
        PriceListShowroom shop = PriceListShowroom.Load(_world);

        _world.Frame();
        Assert.Equal(1f, DataGame.CarroFloat);
        Assert.Equal(1f, _world.World.Services.Prefs.GetFloat("Carro"));
        for (int n = 1; n <= 15; n++)
        {
            // GetFloat alone could not tell a stored 0 from a missing key, so the key's presence
            // is checked as well.
            Assert.True(_world.World.Services.Prefs.HasKey(DataGame.OwnershipKey(n)));
            Assert.Equal(0f, _world.World.Services.Prefs.GetFloat(DataGame.OwnershipKey(n)));
        }
        Assert.Equal(new[] { 0 }, Shown(shop.Models));
        Assert.Equal("250,5", shop.PriceLabel.Text);
        // Vehicle 0 is already owned on this frame, yet the buy image is still up: the images show
        // the state of the frame before.
        Assert.True(shop.BuyImage.Enabled);
        Assert.False(shop.StartImage.Enabled);
        Assert.Contains("1", _world.Lines);

        _world.Frame();
        Assert.False(shop.BuyImage.Enabled);
        Assert.True(shop.StartImage.Enabled);

        shop.StartButton.Click();
        Assert.Equal(new[] { 0 }, Shown(shop.SceneVehicles));
        Assert.True(shop.Ready.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "1250,5")]
    [InlineData(3, "3250,5")]
    [InlineData(14, "14250,5")]
    [InlineData(15, "15250,5")]
    public void BuyingWithExactlyThePriceStoresOwnershipAndTheStartImageFollowsAFrameLate(int vehicle, string price)
    {
        PriceListShowroom shop = PriceListShowroom.Load(_world);
        _world.Frame();
        // Steps from vehicle 0, so the number of steps equals the vehicle number.
        for (int i = 0; i < vehicle; i++) shop.Car.Proximo();
        _world.Frame();
        // The second frame lets the late images settle on the new vehicle before they are checked.
        _world.Frame();
        Assert.Equal(price, shop.PriceLabel.Text);
        Assert.True(shop.BuyImage.Enabled);
        DataGame.Result = PriceListShowroom.PriceOf(vehicle);

        shop.Car.Comprar1();
        // Ownership and money change within the call, before any frame. The index stays on the
        // vehicle, unlike in the counter showroom, where buying moves to a start view.
        Assert.Equal(1f, DataGame.OwnershipFloat(vehicle));
        Assert.Equal(0f, DataGame.Result);
        Assert.Equal(vehicle, DataGame.SelectionIndexCar);

        _world.Frame();
        // The first frame after the purchase stores the ownership but still shows the buy image;
        // the second swaps the images.
        Assert.Equal(1f, _world.World.Services.Prefs.GetFloat(DataGame.OwnershipKey(vehicle)));
        Assert.True(shop.BuyImage.Enabled);
        Assert.False(shop.StartImage.Enabled);

        _world.Frame();
        Assert.False(shop.BuyImage.Enabled);
        Assert.True(shop.StartImage.Enabled);
        Assert.Empty(Shown(shop.NotEnoughMoney));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(15)]
    public void ShortMoneyShowsTheVehicleSNotEnoughMoneyObjectAndChangesNothing(int vehicle)
    {
        PriceListShowroom shop = AtVehicle(vehicle);
        // Half a unit short, the smallest step the prices use, so a check that rounded the money
        // would let the purchase through.
        float money = PriceListShowroom.PriceOf(vehicle) - 0.5f;
        DataGame.Result = money;

        shop.Car.Comprar1();

        Assert.Equal(new[] { vehicle }, Shown(shop.NotEnoughMoney));
        Assert.Equal(money, DataGame.Result);
        Assert.Equal(0f, DataGame.OwnershipFloat(vehicle));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(15)]
    public void BuyingAnOwnedVehicleDoesNothing(int vehicle)
    {
        DataGame.OwnershipFloat(vehicle) = 1f;
        PriceListShowroom shop = AtVehicle(vehicle);
        DataGame.Result = 100000f;

        shop.Car.Comprar1();
        Assert.Equal(100000f, DataGame.Result);

        // With no money the call must still end at the ownership check. If the money were checked
        // first, the not-enough-money object would appear for a vehicle already owned.
        DataGame.Result = 0f;
        shop.Car.Comprar1();
        Assert.Empty(Shown(shop.NotEnoughMoney));
        Assert.Equal(1f, DataGame.OwnershipFloat(vehicle));
    }

    [Fact]
    public void TheResetKeyClearsOwnershipExceptVehicle0AndTheMarkedVehicles()
    {
        // Vehicles 3 and 7 were owned while the counter showroom ran, which marks them.
        DataGame.Carro3Float = 1f;
        DataGame.Carro7Float = 1f;
        CounterShowroom.Load(_world);
        // This frame sets the markers of vehicles 3 and 7. They are static, so they outlast the
        // switch to the other showroom.
        _world.Frame();
        PriceListShowroom.Load(_world);
        _world.Frame();
        // Bought here, so never marked.
        DataGame.Carro5Float = 1f;
        DataGame.Carro15Float = 1f;
        _world.Frame();

        _world.World.Input.PressKey("b");
        _world.Frame();
        _world.World.Input.ReleaseKey("b");
        // On the frame of the key press all sixteen values are 0, the marked vehicles and vehicle
        // 0 included.
        Assert.All(Enumerable.Range(0, 16), n => Assert.Equal(0f, DataGame.OwnershipFloat(n)));

        _world.Frame();
        // One frame later vehicle 0 and the marked vehicles are owned again, while 5 and 15 stay
        // cleared. The key was released in between, so the reset does not repeat.
        Assert.Equal(new[] { 0, 3, 7 }, Enumerable.Range(0, 16).Where(n => DataGame.OwnershipFloat(n) == 1f).ToArray());

        // Another frame runs before the store is read, so that it holds the restored values and
        // not the zeros of the reset.
        _world.Frame();
        var store = _world.World.Services.Prefs;
        Assert.Equal(new[] { 1f, 1f, 1f, 0f, 0f }, new[] { "Carro", "Carro3", "Carro7", "Carro5", "Carro15" }.Select(k => store.GetFloat(k)).ToArray());
    }

    [Fact]
    public void StartingWorksForTheCurrentVehicleOwnedOrNot()
    {
        PriceListShowroom shop = AtVehicle(5);

        // Vehicle 5 was never bought in this test, so starting does not depend on ownership here.
        shop.Car.Começar();

        Assert.False(shop.Loading.ActiveSelf);
        Assert.Equal(new[] { 5 }, Shown(shop.SceneVehicles));
        Assert.True(shop.Ready.ActiveSelf);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(16, false)]
    public void OutsideVehicles0To15TheLabelAndImagesKeepTheirStateAndBuyingAndStartingDoNothing(int index, bool fails)
    {
        // Seventeen models give index 16 a model to show, so that row runs without errors. Index
        // -1 has none and logs one error on each of the two frames.
        PriceListShowroom shop = PriceListShowroom.Load(_world, models: 17);
        // Two frames bring vehicle 0 to its settled state, price "250,5" and start image on, which
        // the out-of-range index must then leave as it is.
        _world.Frames(2);
        DataGame.SelectionIndexCar = index;
        DataGame.Result = 100000f;

        _world.Frames(2);
        shop.Car.Comprar1();
        shop.Car.Começar();

        Assert.Equal("250,5", shop.PriceLabel.Text);
        Assert.True(shop.Car.XX2);
        Assert.True(shop.StartImage.Enabled);
        Assert.Equal(100000f, DataGame.Result);
        Assert.Empty(Shown(shop.NotEnoughMoney));
        Assert.Empty(Shown(shop.SceneVehicles));
        Assert.True(shop.Loading.ActiveSelf);
        Assert.Equal(fails ? 2 : 0, _world.Errors.Count);
        Assert.Equal(1f, _world.World.Services.Prefs.GetFloat("Carro"));
    }

    [Theory]
    [InlineData(14, true)]
    [InlineData(15, false)]
    public void TheNextButtonHidesAtTheLastVehicle(int index, bool shown)
    {
        PriceListShowroom shop = AtVehicle(index);

        Assert.Equal(shown, shop.Next.ActiveSelf);
    }

    /// <summary>
    /// The index is set before the load and is kept by it. A single frame is enough for the price,
    /// model and buttons but not for the late images, so a test that checks those needs another
    /// frame.
    /// </summary>
    private PriceListShowroom AtVehicle(int vehicle)
    {
        DataGame.SelectionIndexCar = vehicle;
        PriceListShowroom shop = PriceListShowroom.Load(_world);
        _world.Frame();
        return shop;
    }
}
