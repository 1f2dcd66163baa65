/*
 * Follows a purchase from the showroom to the preference store and back into DataGame. Buy loads
 * one of the two showrooms, makes the purchase, runs a frame that lets it be stored, and returns a
 * delegate that loads the same scene again. One test uses that delegate; another flushes the
 * store, clears the static state and opens the same store from a second world, as a new process
 * would. A third writes the keys directly to check which vehicle each one fills.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Showroom;

/// <summary>Ownership bought in either showroom is stored under the keys the "DATA" object loads back.</summary>
[Collection(StaticState.Name)]
public sealed class OwnershipPersistenceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public OwnershipPersistenceTests() => StaticState.Reset();

    public void Dispose() => _world.Dispose();

    public enum Showroom
    {
        Counter,
        PriceList,
    }

    /// <summary>
    /// Rows cover the ends of what each showroom sells. The counter showroom starts at vehicle 2,
    /// as it has no purchase for vehicle 1.
    /// </summary>
    public static TheoryData<Showroom, int> Purchases => new()
    {
        { Showroom.Counter, 2 },
        { Showroom.Counter, 14 },
        { Showroom.Counter, 15 },
        { Showroom.PriceList, 1 },
        { Showroom.PriceList, 14 },
        { Showroom.PriceList, 15 },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void APurchaseIsStillOwnedAfterItsSceneLoadsAgain(Showroom showroom, int vehicle)
    {
        Reload reload = Buy(_world, showroom, vehicle);

        reload();
        _world.Frame();

        Assert.Equal(1f, DataGame.OwnershipFloat(vehicle));
        // The reload brings its own "DATA" object, so a second one left over from the first load
        // would show here.
        Assert.Single(_world.World.FindAllWithTag("DATA"));
    }

    [Theory, MemberData(nameof(Purchases))]
    public void APurchaseIsStillOwnedAfterARestart(Showroom showroom, int vehicle)
    {
        Buy(_world, showroom, vehicle);
        // The first world stays open during the restart, so its values must be written out before
        // another store reads the same path.
        _world.World.Services.Prefs.Flush();

        // Without this the purchase would still be in the static fields, and the test would pass
        // without reading the store.
        StaticState.Reset();
        using var restarted = new TestWorld(withStore: false);
        using var store = new PrefsStore(_world.StorePath, restarted.Log);
        restarted.World.Services.Prefs = store;
        restarted.Load("Inicio", SceneParts.GameState);
        restarted.Frame();

        // Starts at 1 because the price-list showroom gives vehicle 0 away without a purchase.
        Assert.Equal(new[] { vehicle }, Enumerable.Range(1, 30).Where(n => DataGame.OwnershipFloat(n) == 1f).ToArray());
        Assert.Empty(restarted.Errors);
    }

    [Theory]
    [InlineData("Carro", 0)]
    [InlineData("Carro1", 1)]
    [InlineData("Carro14", 14)]
    [InlineData("Carro15", 15)]
    public void EachStoredOwnershipKeyFillsItsOwnVehicle(string key, int vehicle)
    {
        // Stores 0 under all sixteen keys first, so that the single 1 written next is the one
        // value that can make a vehicle owned. Vehicle 0's key is "Carro", without a number.
        for (int n = 0; n <= 15; n++) _world.World.Services.Prefs.SetFloat(DataGame.OwnershipKey(n), 0f);
        _world.World.Services.Prefs.SetFloat(key, 1f);

        _world.Load("Inicio", SceneParts.GameState);
        _world.Frame();

        Assert.Equal(new[] { vehicle }, Enumerable.Range(0, 31).Where(n => DataGame.OwnershipFloat(n) == 1f).ToArray());
    }

    private delegate void Reload();

    /// <summary>Buys the vehicle in a showroom that carries the "DATA" object; returns how to load that scene again.</summary>
    private static Reload Buy(TestWorld world, Showroom showroom, int vehicle)
    {
        if (showroom == Showroom.Counter)
        {
            ButtonClickSelecionCar.clicks = -1;
            CounterShowroom counter = CounterShowroom.Load(world, withGameState: true);
            world.Frame();
            DataGame.Result = 1000000f;
            counter.Buy("ComprarVeiculo" + vehicle);
            // A purchase changes the static value at once; the showroom copies it to the
            // preferences on a later frame, so one has to run before a reload or restart.
            world.Frame();
            return () => CounterShowroom.Load(world, withGameState: true);
        }
        // Comprar1 buys whichever vehicle the index points at, so the index is chosen before the
        // load. The counter showroom has a separate method for each vehicle instead.
        DataGame.SelectionIndexCar = vehicle;
        PriceListShowroom priceList = PriceListShowroom.Load(world, withGameState: true);
        world.Frame();
        DataGame.Result = 1000000f;
        priceList.Car.Comprar1();
        world.Frame();
        return () => PriceListShowroom.Load(world, withGameState: true);
    }
}
