using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>Keeps hard and soft shadows on: any other shadow setting lasts until this script's next frame.</summary>
public sealed class Sombras : ScriptComponent
{
    protected override void Update() => Graphics.Shadows = ShadowSetting.All;
}
