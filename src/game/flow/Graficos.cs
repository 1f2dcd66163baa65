using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>The quality buttons: low, medium and high are the first three levels of the project's list.</summary>
public sealed class Graficos : ScriptComponent
{
    public void Low() => Graphics.SetQualityLevel(0);

    public void Medium() => Graphics.SetQualityLevel(1);

    public void High() => Graphics.SetQualityLevel(2);
}
