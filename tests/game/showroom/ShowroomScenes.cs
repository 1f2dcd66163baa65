/*
 * Builds two ready-made showrooms for tests, one driven by a selection counter and one by a price
 * list. In both, Load creates the holder and has TestWorld load a scene whose build callback is
 * the holder's private Build, which creates the objects, keeps them in the properties and wires
 * them into the component under test. A test then reads those properties instead of searching the
 * world by name. SceneParts supplies the numbered object rows and the optional DATA object that
 * carries DataGame. Loading again gives a new holder with new objects, so a holder from an earlier
 * Load describes the earlier scene.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Showroom;

/// <summary>Helpers shared by the showroom scenes built in tests.</summary>
internal static class SceneParts
{
    /// <summary>
    /// Numbers the names from zero, so the index in the array matches the suffix: Many(world,
    /// "Carro", 15, false) gives Carro0 to Carro14. A count of zero gives an empty array.
    /// </summary>
    public static SceneObject[] Many(World world, string name, int count, bool active)
    {
        var objects = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = world.CreateObject(name + i);
            // The state is set in both cases, so a row does not depend on how CreateObject leaves
            // a new object.
            objects[i].SetActive(active);
        }
        return objects;
    }

    /// <summary>The persistent state object, as the game's scenes carry it.</summary>
    public static void GameState(World world)
    {
        SceneObject data = world.CreateObject("DATA");
        // Tagged before DataGame is added, so whatever the component does while being added
        // already finds the tag in place.
        data.Tag = "DATA";
        data.AddComponent<DataGame>();
    }

    /// <summary>The indices of the objects that are shown.</summary>
    public static int[] Shown(IEnumerable<SceneObject> objects) =>
        objects.Select((o, i) => (o, i)).Where(p => p.o.ActiveSelf).Select(p => p.i).ToArray();
}

/// <summary>A fully configured showroom driven by the selection counter, with 15 priced slots.</summary>
internal sealed class CounterShowroom
{
    public const string SceneName = "ConcessionariaContador";

    /// <summary>
    /// This and the properties below are null until Build has run. Load runs it before handing out
    /// the instance, which is what makes the null! initialisers acceptable.
    /// </summary>
    public SelectionCar Car { get; private set; } = null!;
    public ButtonClickSelecionCar Counter { get; private set; } = null!;
    public SceneObject[] Models { get; private set; } = null!;
    public SceneObject[] BuyButtons { get; private set; } = null!;
    public SceneObject[] NotEnoughMoney { get; private set; } = null!;
    public SceneObject[] SceneVehicles { get; private set; } = null!;
    public SceneObject Loading { get; private set; } = null!;
    public SceneObject Ready { get; private set; } = null!;
    public SceneObject Next { get; private set; } = null!;
    public SceneObject Previous { get; private set; } = null!;
    public SceneObject StartObject { get; private set; } = null!;
    public UiButton StartButton { get; private set; } = null!;
    public UiText PriceLabel { get; private set; } = null!;

    /// <summary>The price of slot k: k thousand and a half, so the label shows the culture's decimal comma.</summary>
    public static float PriceOf(int slot) => slot * 1000f + 0.5f;

    /// <summary>Loads the showroom as a scene (again, when it is already running).</summary>
    public static CounterShowroom Load(TestWorld world, bool withGameState = false)
    {
        // The holder exists before the load because the build callback captures it and fills its
        // properties.
        var scene = new CounterShowroom();
        world.Load(SceneName, w => scene.Build(w, withGameState));
        return scene;
    }

    private void Build(World world, bool withGameState)
    {
        // The state object comes before the showroom, so DataGame is already in the world when
        // SelectionCar is added.
        if (withGameState) SceneParts.GameState(world);
        // The rows differ in length on purpose of the wiring below: 32 models, 16 buy buttons, 14
        // money warnings and 15 scene vehicles. An index that is valid in one row can be out of
        // range in another, so check each row before changing a count.
        Models = SceneParts.Many(world, "Modelo", 32, active: false);
        BuyButtons = SceneParts.Many(world, "Comprar", 16, active: true);
        NotEnoughMoney = SceneParts.Many(world, "SemDinheiro", 14, active: false);
        SceneVehicles = SceneParts.Many(world, "Carro", 15, active: false);
        Loading = world.CreateObject("Carregando");
        Ready = world.CreateObject("Pronto");
        // Starts hidden while Loading stays as created, so a test can tell the two states apart.
        Ready.SetActive(false);
        Next = world.CreateObject("Proximo");
        Previous = world.CreateObject("Anterior");
        StartObject = world.CreateObject("Comecar");
        StartButton = StartObject.AddComponent<UiButton>();
        PriceLabel = world.CreateObject("Preco").AddComponent<UiText>();
        Counter = world.CreateObject("Contador").AddComponent<ButtonClickSelecionCar>();
        // The callback hands SelectionCar its references as part of AddComponent, so the objects
        // it uses have to be created above this point.
        Car = world.CreateObject("Showroom").AddComponent<SelectionCar>(car =>
        {
            car.BotaoProximo = Next;
            car.BotaoAnterior = Previous;
            car.Veiculos = Models;
            car.BotoesComprar = BuyButtons;
            car.DinheiroInsuficiente = NotEnoughMoney;
            car.BotaoComeçar = StartObject;
            car.QuantidadeVeiculos = 30f;
            car.ValorVeiculos = PriceLabel;
            car.Loadings = new[] { Loading };
            car.VeiculosCena = SceneVehicles;
            car.PRONTO = new[] { Ready };
            // Slots count from 1 here, unlike the object rows, which count from 0. Slot 3 gets 3 *
            // 1000 + 0.5 = 3000.5 in ValorCarros3.
            for (int slot = 1; slot <= 15; slot++)
            {
                // Prices sit in separate numbered fields, so they are reached by name. GetField
                // without flags finds public fields; renaming one or making it private yields
                // null, and the scene build then fails with a NullReferenceException.
                typeof(SelectionCar).GetField("ValorCarros" + slot)!.SetValue(car, PriceOf(slot));
            }
        });
    }

    /// <summary>Calls a purchase operation by its name, as a buy button bound to it would.</summary>
    public void Buy(string method) => typeof(SelectionCar).GetMethod(method)!.Invoke(Car, null);
}

/// <summary>A fully configured showroom with a price list for vehicles 0 to 15.</summary>
internal sealed class PriceListShowroom
{
    public const string SceneName = "ConcessionariaPrecos";

    public SeleçaoCarros Car { get; private set; } = null!;
    public SceneObject[] Models { get; private set; } = null!;
    public SceneObject[] NotEnoughMoney { get; private set; } = null!;
    public SceneObject[] SceneVehicles { get; private set; } = null!;
    public SceneObject Loading { get; private set; } = null!;
    public SceneObject Ready { get; private set; } = null!;
    public SceneObject Next { get; private set; } = null!;
    public UiImage BuyImage { get; private set; } = null!;
    public UiImage StartImage { get; private set; } = null!;
    public UiButton StartButton { get; private set; } = null!;
    public UiText PriceLabel { get; private set; } = null!;

    /// <summary>
    /// Gives each vehicle a different price, from 250.5 for vehicle 0 to 15250.5 for vehicle 15.
    /// The half is exact in a float, so a price can be compared without a tolerance.
    /// </summary>
    public static float PriceOf(int vehicle) => vehicle * 1000f + 250.5f;

    /// <summary>
    /// The models argument changes the length of Models alone; prices, warnings and scene vehicles
    /// stay at 16. A test can use it to make the model row shorter or longer than the price list.
    /// </summary>
    public static PriceListShowroom Load(TestWorld world, bool withGameState = false, int models = 16)
    {
        var scene = new PriceListShowroom();
        world.Load(SceneName, w => scene.Build(w, withGameState, models));
        return scene;
    }

    private void Build(World world, bool withGameState, int models)
    {
        if (withGameState) SceneParts.GameState(world);
        Models = SceneParts.Many(world, "Modelo", models, active: false);
        NotEnoughMoney = SceneParts.Many(world, "SemDinheiro", 16, active: false);
        SceneVehicles = SceneParts.Many(world, "Carro", 16, active: false);
        Loading = world.CreateObject("Carregando");
        Ready = world.CreateObject("Pronto");
        Ready.SetActive(false);
        Next = world.CreateObject("Proximo");
        BuyImage = world.CreateObject("Comprar").AddComponent<UiImage>();
        // One object carries both the image and the button, so StartImage and StartButton belong
        // to the same SceneObject. The component receives the image; the button is kept for the
        // test.
        SceneObject start = world.CreateObject("Comecar");
        StartImage = start.AddComponent<UiImage>();
        StartButton = start.AddComponent<UiButton>();
        PriceLabel = world.CreateObject("Preco").AddComponent<UiText>();
        Car = world.CreateObject("Showroom").AddComponent<SeleçaoCarros>(car =>
        {
            car.BotaoProximo = Next;
            // Created inside the callback and not kept in a property, so a test has to reach it
            // through Car.BotaoAnterior.
            car.BotaoAnterior = world.CreateObject("Anterior");
            car.Veiculos = Models;
            // The array index is the vehicle number: Range(0, 16) covers 0 to 15, so entry 2 holds
            // 2250.5.
            car.ValorVeiculos = Enumerable.Range(0, 16).Select(PriceOf).ToArray();
            car.DinheiroInsuficiente = NotEnoughMoney;
            car.BotaoComprar = BuyImage;
            car.BotaoComeçar = StartImage;
            car.ValorVeiculosUI = PriceLabel;
            // Set to 15 while the price list has 16 entries, which makes it equal to the last
            // valid index of that list.
            car.QuantidadeVeiculos = 15f;
            car.Loadings = new[] { Loading };
            car.VeiculosCena = SceneVehicles;
            car.PRONTO = new[] { Ready };
        });
    }
}
