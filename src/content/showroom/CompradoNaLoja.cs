using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The dealership's buy buttons as ownership has them: the button of a vehicle the player owns
/// reads "Comprado" and takes no click, so a purchase does not leave "Comprar" standing as if
/// nothing had happened. Button k sells vehicle <see cref="ConcessionariaScene.VehicleForIndex"/>(2k).
/// </summary>
public sealed class CompradoNaLoja : ScriptComponent
{
    public const string BuyLabel = "Comprar";

    /// <summary>The buy buttons by slot; slot 0 sells nothing.</summary>
    public UiButton[] Botoes = Array.Empty<UiButton>();

    protected override void Update()
    {
        for (int k = 1; k < Botoes.Length; k++)
        {
            bool owned = DataGame.OwnershipFloat(ConcessionariaScene.VehicleForIndex(2 * k)) == 1f;
            UiButton button = Botoes[k];
            button.Label = owned ? Purchase.BoughtMessage : BuyLabel;
            button.Interactable = !owned;
        }
    }
}
