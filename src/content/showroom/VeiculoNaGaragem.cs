using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The dealership's panel after a purchase (and after its start button): which vehicle waits in
/// the city's garage and how to reach it there. The garage opens on the vehicle of the shared
/// index as the dealership leaves it, which is not always the one just bought, so the panel
/// counts the presses of "&lt;" or "&gt;" between the two. It goes when the player browses
/// (the counter moves) or after <see cref="Segundos"/>, and gives back the shop that the start
/// button hid.
/// </summary>
public sealed class VeiculoNaGaragem : ScriptComponent
{
    public float Segundos = 6f;
    public UiText? Texto;

    /// <summary>The shop's interface, shown again when the panel goes (the start button hides it).</summary>
    public SceneObject? Loja;

    private int _vehicle;
    private int _clicks;
    private float _shownAt;

    /// <summary>What the panel says about <paramref name="vehicle"/> when the garage will open at <paramref name="garageIndex"/>.</summary>
    public static string Mensagem(int vehicle, int garageIndex)
    {
        string waits = $"Na garagem da cidade, {VehicleModels.Info(vehicle).Name} espera por você:\n";
        int presses = vehicle - garageIndex;
        if (presses == 0) return waits + "é o primeiro veículo que aparece lá.";
        string arrow = presses > 0 ? ">" : "<";
        int count = Math.Abs(presses);
        return waits + $"ao chegar, aperte \"{arrow}\" {count} {(count == 1 ? "vez" : "vezes")}.";
    }

    // Shown by a purchase or by the start button, both of which leave the index on the start view
    // of the vehicle in question.
    protected override void OnEnable()
    {
        _vehicle = ConcessionariaScene.VehicleForIndex(DataGame.SelectionIndexCar);
        _clicks = ButtonClickSelecionCar.clicks;
        _shownAt = Time.Time;
        Refresh();
    }

    protected override void Update()
    {
        if (ButtonClickSelecionCar.clicks != _clicks || Time.Time - _shownAt >= Segundos)
        {
            SceneObject.SetActive(false);
            Loja?.SetActive(true);
            return;
        }
        Refresh();
    }

    // The index moves on after a purchase (from the start view back to the sale view), and the
    // garage opens wherever it stands when the player leaves.
    private void Refresh() => Texto!.Text = Mensagem(_vehicle, DataGame.SelectionIndexCar);
}
