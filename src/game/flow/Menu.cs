using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>A menu button's scene change: the named scene replaces the current one at once.</summary>
public sealed class Menu : ScriptComponent
{
    public void ChangeScene(string value) => LoadScene(value);
}
