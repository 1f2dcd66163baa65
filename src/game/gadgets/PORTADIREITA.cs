namespace CityDrive.Game;

/// <summary>The front right door, toggled by the button named "PORTADIREITO".</summary>
public sealed class PORTADIREITA : HingedPart
{
    protected override string ButtonName => "PORTADIREITO";
}
