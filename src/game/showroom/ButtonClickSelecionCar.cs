using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The showroom's selection counter, stepped by two buttons. The counter is static so it keeps
/// its value across scene loads; <see cref="SelectionCar"/> turns it into the showroom index.
/// </summary>
public sealed class ButtonClickSelecionCar : ScriptComponent
{
    public static int clicks;

    public void Click() => clicks++;

    public void ClickMenos() => clicks--;
}
