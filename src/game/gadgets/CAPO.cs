namespace CityDrive.Game;

/// <summary>The hood, toggled by the button named "CAPO1".</summary>
public sealed class CAPO : HingedPart
{
    protected override string ButtonName => "CAPO1";
}
