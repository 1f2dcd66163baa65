using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The showroom with a price list: the current vehicle is the shared index
/// <see cref="DataGame.SelectionIndexCar"/> (vehicles 0 to 15). It shows that vehicle and its
/// price, the buy image or the start image depending on ownership, and stores the ownership of
/// every vehicle each frame under the keys <see cref="DataGame"/> loads back. Vehicle 0 is always
/// owned; the key "b" clears ownership, except what the markers restore, after asking when the
/// scene gives it a question to ask (<see cref="ConfirmarEsquecer"/>).
/// </summary>
public sealed class SeleçaoCarros : ScriptComponent
{
    private const int LastVehicle = 15;

    private static readonly string[] OwnershipKeys = Enumerable.Range(0, LastVehicle + 1).Select(DataGame.OwnershipKey).ToArray();

    public SceneObject? BotaoProximo;
    public SceneObject? BotaoAnterior;
    public SceneObject[] Veiculos = Array.Empty<SceneObject>();
    public float[] ValorVeiculos = Array.Empty<float>();
    public SceneObject[] DinheiroInsuficiente = Array.Empty<SceneObject>();

    /// <summary>
    /// Asks the player before "b" forgets the purchases: with it set, "b" only calls it, and the
    /// answer calls <see cref="EsquecerCompras"/>; without it, "b" forgets at once.
    /// </summary>
    public Action? ConfirmarEsquecer;

    public float IndexComprar;
    public UiImage? BotaoComprar;
    public UiImage? BotaoComeçar;
    public UiText? ValorVeiculosUI;
    public bool XX2;
    public float QuantidadeVeiculos;
    public SceneObject[] Loadings = Array.Empty<SceneObject>();
    public SceneObject[] VeiculosCena = Array.Empty<SceneObject>();
    public SceneObject[] PRONTO = Array.Empty<SceneObject>();

    private readonly FloatText _priceText = new();
    private readonly FloatText _loggedText = new();

    public void Proximo() => DataGame.SelectionIndexCar++;

    public void Anterior() => DataGame.SelectionIndexCar--;

    /// <summary>
    /// Buys the vehicle current at the latest frame when the money covers its price, or shows its
    /// not-enough-money object. An owned vehicle is left alone, so it is never paid for twice.
    /// </summary>
    public void Comprar1()
    {
        int vehicle = (int)IndexComprar;
        if (vehicle != IndexComprar || !IsVehicle(vehicle)) return;
        ref float owned = ref DataGame.OwnershipFloat(vehicle);
        if (owned == 1f) return;
        float price = ValorVeiculos[vehicle];
        if (DataGame.Result >= price)
        {
            owned = 1f;
            DataGame.Result -= price;
        }
        else
        {
            DinheiroInsuficiente[vehicle].SetActive(true);
        }
    }

    /// <summary>Starts the drive with the scene vehicle of the current number, owned or not.</summary>
    public void Começar()
    {
        int index = DataGame.SelectionIndexCar;
        if (!IsVehicle(index)) return;
        Loadings[0].SetActive(false);
        VeiculosCena[index].SetActive(true);
        PRONTO[0].SetActive(true);
    }

    /// <summary>The owned look: the start image instead of the buy image.</summary>
    public void botaocompra()
    {
        BotaoComprar!.Enabled = false;
        BotaoComeçar!.Enabled = true;
    }

    /// <summary>The for-sale look: the buy image instead of the start image.</summary>
    public void botaocompra1()
    {
        BotaoComprar!.Enabled = true;
        BotaoComeçar!.Enabled = false;
    }

    protected override void Start() => BotaoComeçar!.SceneObject.GetComponent<UiButton>()!.OnClick.AddListener(Começar);

    protected override void Update()
    {
        int index = DataGame.SelectionIndexCar;
        IndexComprar = index;
        DataGame.CarroFloat = 1f;
        StoreOwnership();

        // Showing the current entry inside the loop keeps an empty list from failing.
        foreach (SceneObject vehicle in Veiculos)
        {
            vehicle.SetActive(false);
            Veiculos[index].SetActive(true);
        }
        if (IsVehicle(index)) ValorVeiculosUI!.Text = _priceText.Of(ValorVeiculos[index]);
        for (int n = 0; n <= LastVehicle; n++)
        {
            if (DataGame.OwnedMarker(n)) DataGame.OwnershipFloat(n) = 1f;
        }
        Log.Info(_loggedText.Of(DataGame.CarroFloat));

        // The images follow the ownership found at the end of the previous frame.
        if (XX2) botaocompra();
        else botaocompra1();
        BotaoProximo!.SetActive(QuantidadeVeiculos != index);
        if (IsVehicle(index))
        {
            float owned = DataGame.OwnershipFloat(index);
            if (owned == 1f) XX2 = true;
            else if (owned == 0f) XX2 = false;
        }

        if (Input.GetKeyDown("b"))
        {
            if (ConfirmarEsquecer != null) ConfirmarEsquecer();
            else EsquecerCompras();
        }
    }

    /// <summary>Clears the ownership of every vehicle; the owned markers and vehicle 0's rule restore theirs in the next frame.</summary>
    public void EsquecerCompras()
    {
        for (int n = 0; n <= LastVehicle; n++) DataGame.OwnershipFloat(n) = 0f;
    }

    /// <summary>Stores vehicle 0 as owned and vehicles 1 to 15 as they are, under the keys loaded at start.</summary>
    private void StoreOwnership()
    {
        Prefs.SetFloat(OwnershipKeys[0], 1f);
        for (int n = 1; n <= LastVehicle; n++) Prefs.SetFloat(OwnershipKeys[n], DataGame.OwnershipFloat(n));
    }

    private static bool IsVehicle(int index) => index >= 0 && index <= LastVehicle;
}
