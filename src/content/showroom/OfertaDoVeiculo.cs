using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Shows the garage's ad offer of one vehicle only while that vehicle is on the turntable and not
/// owned: its "Dirigir grátis" button, covered by the padlock until an ad unlocks it.
/// </summary>
public sealed class OfertaDoVeiculo : ScriptComponent
{
    public int Veiculo;
    public SceneObject? Oferta;

    protected override void Update()
    {
        bool current = DataGame.SelectionIndexCar == Veiculo && DataGame.OwnershipFloat(Veiculo) != 1f;
        if (Oferta != null && Oferta.ActiveSelf != current) Oferta.SetActive(current);
    }
}
