using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// One entry of the traffic controller's spawn table. The scene sets the template and its weight
/// (0 to 1) in <see cref="chanceInstantiate"/>; before the first frame the controller turns the
/// weights into back-to-back intervals, <see cref="minChance"/> to <see cref="chanceInstantiate"/>.
/// </summary>
public sealed class Vehicles
{
    public Template? vehicleTemplate;
    public float chanceInstantiate;
    public float minChance;
}
