namespace CityDrive.Game;

/// <summary>The front left door, toggled by the button named "PORTAESQUERDO".</summary>
public sealed class PORTAESQUERDA : HingedPart
{
    protected override string ButtonName => "PORTAESQUERDO";
}
