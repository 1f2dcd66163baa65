using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Shows the name of the vehicle on display in the dealership.</summary>
public sealed class NomeConcessionaria : ScriptComponent
{
    public UiText? Nome;

    protected override void Update()
    {
        if (Nome != null) Nome.Text = VehicleModels.Info(ConcessionariaScene.VehicleForIndex(DataGame.SelectionIndexCar)).Name;
    }
}
