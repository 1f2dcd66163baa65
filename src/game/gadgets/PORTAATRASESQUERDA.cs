namespace CityDrive.Game;

/// <summary>The rear left door, toggled by the button named "PORTAATRASESQUERDO".</summary>
public sealed class PORTAATRASESQUERDA : HingedPart
{
    protected override string ButtonName => "PORTAATRASESQUERDO";
}
