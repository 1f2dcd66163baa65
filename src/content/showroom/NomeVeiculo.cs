using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Shows the name of the showroom's current vehicle and hides the previous arrow at the first one.</summary>
public sealed class NomeVeiculo : ScriptComponent
{
    public UiText? Nome;
    public SceneObject? BotaoAnterior;

    protected override void Update()
    {
        int index = DataGame.SelectionIndexCar;
        bool known = index >= 0 && index < VehicleModels.Count;
        if (Nome != null) Nome.Text = known ? VehicleModels.Info(index).Name : "";
        BotaoAnterior?.SetActive(index > 0);
    }
}
