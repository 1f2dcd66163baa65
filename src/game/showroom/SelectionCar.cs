using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The showroom driven by the selection counter. Every vehicle slot k (1 to 15) has two views
/// of the shared index <see cref="DataGame.SelectionIndexCar"/>: the sale view 2k (model, buy
/// button, price) and the start view 2k + 1 (start button). While the counter of
/// <see cref="ButtonClickSelecionCar"/> lies in 0 to 14 it selects the sale view of slot
/// counter + 1 every frame; a purchase moves the index to the slot's start view.
/// </summary>
public sealed class SelectionCar : ScriptComponent
{
    private const int Slots = 15;
    private const int LastCountedClick = 14;

    private static readonly string[] CopyKeys = Enumerable.Range(0, Slots + 1).Select(n => "CarroLLB" + n).ToArray();
    private static readonly string[] OwnershipKeys = Enumerable.Range(0, Slots + 1).Select(DataGame.OwnershipKey).ToArray();

    public SceneObject? BotaoProximo;
    public SceneObject? BotaoAnterior;
    public SceneObject[] Veiculos = Array.Empty<SceneObject>();
    public SceneObject[] BotoesComprar = Array.Empty<SceneObject>();
    public SceneObject[] DinheiroInsuficiente = Array.Empty<SceneObject>();
    public string[] Cenas = Array.Empty<string>();
    public float ValorCarros;
    public float ValorCarros1;
    public float ValorCarros2;
    public float ValorCarros3;
    public float ValorCarros4;
    public float ValorCarros5;
    public float ValorCarros6;
    public float ValorCarros7;
    public float ValorCarros8;
    public float ValorCarros9;
    public float ValorCarros10;
    public float ValorCarros11;
    public float ValorCarros12;
    public float ValorCarros13;
    public float ValorCarros14;
    public float ValorCarros15;
    public SceneObject? BotaoComeçar;
    public float QuantidadeVeiculos;
    public UiText? ValorVeiculos;
    public SceneObject[] Loadings = Array.Empty<SceneObject>();
    public SceneObject[] VeiculosCena = Array.Empty<SceneObject>();
    public SceneObject[] PRONTO = Array.Empty<SceneObject>();

    private readonly FloatText _priceText = new();

    public void Proximo() => DataGame.SelectionIndexCar++;

    public void Anterior() => DataGame.SelectionIndexCar--;

    // Each purchase: the slot's price, the vehicle whose ownership it sets, the slot's start view
    // and the not-enough-money object it shows. Slot 14 has no purchase of its own.
    public void ComprarVeiculo2() => Comprar(ValorCarros1, 2, 3, 1);
    public void ComprarVeiculo3() => Comprar(ValorCarros2, 3, 5, 2);
    public void ComprarVeiculo4() => Comprar(ValorCarros3, 4, 7, 3);
    public void ComprarVeiculo5() => Comprar(ValorCarros4, 5, 9, 4);
    public void ComprarVeiculo6() => Comprar(ValorCarros5, 6, 11, 5);
    public void ComprarVeiculo7() => Comprar(ValorCarros6, 7, 13, 6);
    public void ComprarVeiculo8() => Comprar(ValorCarros7, 8, 15, 7);
    public void ComprarVeiculo9() => Comprar(ValorCarros8, 9, 17, 8);
    public void ComprarVeiculo10() => Comprar(ValorCarros9, 10, 19, 9);
    public void ComprarVeiculo11() => Comprar(ValorCarros10, 11, 21, 10);
    public void ComprarVeiculo12() => Comprar(ValorCarros11, 12, 23, 11);
    public void ComprarVeiculo13() => Comprar(ValorCarros12, 13, 25, 11);
    public void ComprarVeiculo14() => Comprar(ValorCarros13, 14, 27, 12);
    public void ComprarVeiculo15() => Comprar(ValorCarros15, 15, 31, 13);

    /// <summary>Starts the drive with the scene vehicle of the slot whose start view is current.</summary>
    public void Começar()
    {
        int index = DataGame.SelectionIndexCar;
        int slot = (index - 1) / 2;
        if (!IsStartView(index) || slot < 1) return;
        Loadings[0].SetActive(false);
        VeiculosCena[slot - 1].SetActive(true);
        PRONTO[0].SetActive(true);
    }

    protected override void Start() => BotaoComeçar!.GetComponent<UiButton>()!.OnClick.AddListener(Começar);

    protected override void Update()
    {
        StoreOwnership();
        int clicks = ButtonClickSelecionCar.clicks;
        if (clicks >= 0 && clicks <= LastCountedClick) DataGame.SelectionIndexCar = 2 * clicks + 2;
        int index = DataGame.SelectionIndexCar;

        // Showing the current entry inside the loop keeps an empty list from failing.
        foreach (SceneObject vehicle in Veiculos)
        {
            vehicle.SetActive(false);
            Veiculos[index].SetActive(true);
        }
        BotaoAnterior!.SetActive(index != 0);
        BotaoProximo!.SetActive(QuantidadeVeiculos != index);
        for (int n = 1; n <= Slots; n++)
        {
            if (DataGame.OwnershipFloat(n) == 1f) DataGame.OwnedMarker(n) = true;
        }
        Log.Info(index.ToString());
        DrawView(index);
    }

    /// <summary>
    /// Copies ownership of vehicles 1 to 15 to the store, under "CarroLLB1" … "CarroLLB15" and
    /// under the keys that <see cref="DataGame"/> loads back, so purchases survive a reload.
    /// </summary>
    private void StoreOwnership()
    {
        for (int n = 1; n <= Slots; n++)
        {
            float owned = DataGame.OwnershipFloat(n);
            Prefs.SetFloat(CopyKeys[n], owned);
            Prefs.SetFloat(OwnershipKeys[n], owned);
        }
    }

    private void DrawView(int index)
    {
        if (IsSaleView(index))
        {
            int slot = index / 2;
            // Slot 15 shares the buy button of slot 14.
            int shown = Math.Min(slot, 14);
            for (int button = 0; button <= 14; button++) BotoesComprar[button].SetActive(button == shown);
            ValorVeiculos!.Text = _priceText.Of(Price(slot));
        }
        else if (IsStartView(index))
        {
            BotaoComeçar!.SetActive(true);
            BotoesComprar[(index - 1) / 2].SetActive(false);
        }
    }

    private static bool IsSaleView(int index) => index >= 2 && index <= 2 * Slots && index % 2 == 0;

    private static bool IsStartView(int index) => index >= 1 && index <= 2 * Slots + 1 && index % 2 == 1;

    private float Price(int slot) => slot switch
    {
        1 => ValorCarros1,
        2 => ValorCarros2,
        3 => ValorCarros3,
        4 => ValorCarros4,
        5 => ValorCarros5,
        6 => ValorCarros6,
        7 => ValorCarros7,
        8 => ValorCarros8,
        9 => ValorCarros9,
        10 => ValorCarros10,
        11 => ValorCarros11,
        12 => ValorCarros12,
        13 => ValorCarros13,
        14 => ValorCarros14,
        15 => ValorCarros15,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "There is no such showroom slot."),
    };

    /// <summary>
    /// Buys the vehicle when the money covers the price and moves to the slot's start view. An
    /// owned vehicle is not charged again: the index just moves, so the owner can start it.
    /// </summary>
    private void Comprar(float price, int vehicle, int startView, int notEnoughMoney)
    {
        ref float owned = ref DataGame.OwnershipFloat(vehicle);
        if (owned == 1f)
        {
            DataGame.SelectionIndexCar = startView;
            return;
        }
        if (DataGame.Result >= price)
        {
            DataGame.Result -= price;
            owned = 1f;
            DataGame.SelectionIndexCar = startView;
        }
        else
        {
            DinheiroInsuficiente[notEnoughMoney].SetActive(true);
        }
    }
}
