namespace CityDrive.Game;

/// <summary>The trunk lid, toggled by the button named "PortaMala".</summary>
public sealed class PortaMalaUno : HingedPart
{
    protected override string ButtonName => "PortaMala";
}
