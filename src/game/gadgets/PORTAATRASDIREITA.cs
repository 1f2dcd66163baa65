namespace CityDrive.Game;

/// <summary>The rear right door, toggled by the button named "PORTAATRASDIREITO1".</summary>
public sealed class PORTAATRASDIREITA : HingedPart
{
    protected override string ButtonName => "PORTAATRASDIREITO1";
}
